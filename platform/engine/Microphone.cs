using Fretline.Platform.Audio;
using Fretline.Platform.Log;

namespace Fretline.Platform.Engine;

/// <summary>The microphone service of the running engine's audio system.</summary>
public static class Microphone
{
    private static MicrophoneService? Service => GameEngine.Current?.Audio?.Microphone;

    /// <summary>The microphone names in start-up order; empty without an audio system.</summary>
    public static string[] Devices => Service?.Devices ?? [];

    /// <summary>Whether the user allows recording.</summary>
    public static bool PermissionGranted
    {
        get => Service?.PermissionGranted ?? false;
        set
        {
            if (Service is { } service)
                service.PermissionGranted = value;
        }
    }

    /// <summary>Asks the user whether the game may record; yield the request in a routine to wait for the answer, which comes in a later frame (refused without an audio system).</summary>
    public static PermissionRequest RequestPermission()
    {
        if (Service is { } service)
            return service.RequestPermission();
        var refused = new PermissionRequest();
        refused.Answer(false);
        return refused;
    }

    /// <summary>The lowest and highest recording rate of a device in Hz; 0 and 0 mean any rate.</summary>
    public static void GetDeviceCaps(string device, out int minFreq, out int maxFreq)
    {
        minFreq = maxFreq = 0;
        Service?.GetDeviceCaps(device, out minFreq, out maxFreq);
    }

    /// <summary>Starts a recording of a length in seconds at a rate in Hz into a new clip; null when it cannot.</summary>
    public static AudioClip? Start(string device, bool loop, int lengthSec, int frequency)
    {
        if (Service is { } service)
            return service.Start(device, loop, lengthSec, frequency);
        EngineLog.Write("Microphone.Start: there is no audio system");
        return null;
    }

    /// <summary>The write position of a device's recording, in samples.</summary>
    public static int GetPosition(string device) => Service?.GetPosition(device) ?? 0;

    /// <summary>Stops a device's recording.</summary>
    public static void End(string device) => Service?.End(device);

    /// <summary>Whether a device is recording.</summary>
    public static bool IsRecording(string device) => Service?.IsRecording(device) ?? false;

    /// <summary>Waits within the frame, at most a number of seconds, until a device's recording holds a sample.</summary>
    public static bool WaitForFirstSample(string device, double timeoutSeconds) =>
        Service?.WaitForFirstSample(device, timeoutSeconds) ?? false;
}
