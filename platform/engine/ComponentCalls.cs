using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Engine;

/// <summary>Calls into components: a call that throws is logged with where it happened, and the game goes on.</summary>
internal static class ComponentCalls
{
    public enum Hook
    {
        Update,
        FixedUpdate,
        Gui,
    }

    public static void Safely(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{b.GetType().Name}.{what} on {b.GameObject.Name}");
        }
    }

    /// <summary>Runs one per-frame hook of every started, active and enabled component in the list.</summary>
    public static void Run(List<Behaviour> list, Hook hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled || b.GameObject.IsDestroyed)
                continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update:
                        b.Update();
                        break;
                    case Hook.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    case Hook.Gui:
                        b.OnGUI();
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"{b.GetType().Name}.{hook} on {b.GameObject.Name}");
            }
        }
    }
}
