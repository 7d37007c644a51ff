using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

// The board's components keep the names the rest of the game knows them by, lower case included.
#pragma warning disable CS8981
/// <summary>A holder of five board positions and a counter shared by all holders; nothing reads them yet.</summary>
public class triangle : Behaviour
#pragma warning restore CS8981
{
    private static int _triangle = 0;

    public GameObject? a;
    public GameObject? b;
    public GameObject? c;
    public GameObject? d;
    public GameObject? f;

    /// <summary>The shared counter.</summary>
    public static int Triangle => _triangle;
}
