namespace Fretline.Platform.Ui;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A sprite quad in the world: four corners in scene units.</summary>
    WorldQuad,

    /// <summary>A label in the world, centred on a point.</summary>
    WorldText,

    /// <summary>A rectangle or picture on the screen.</summary>
    ScreenRect,

    /// <summary>A label on the screen.</summary>
    ScreenText,

    /// <summary>A line in the world (a development aid).</summary>
    WorldLine,

    /// <summary>A filled quad on the screen: four corners in reference pixels.</summary>
    ScreenQuad,
}
