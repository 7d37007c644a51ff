namespace Fretline.Platform.Ui;

/// <summary>The display: reference size and the sleep setting the shell applies.</summary>
public static class Screen
{
    /// <summary>Sleep timeout value that keeps the display awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep timeout value that follows the system's setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Width of the reference layout, in pixels.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>Height of the reference layout, in pixels.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>The display's sleep timeout: <see cref="NeverSleep"/>, <see cref="SystemSetting"/> or seconds.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;
}
