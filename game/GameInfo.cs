namespace Fretline.Game;

/// <summary>Facts about the game shared by the shell and the tests.</summary>
public static class GameInfo
{
    /// <summary>The product name shown in the window title.</summary>
    public const string Title = "Fretline";
}
