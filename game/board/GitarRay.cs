namespace Fretline.Game.Board;

/// <summary>A probe that runs its ray every frame: the ray finger, which sounds the string a marker puts it on.</summary>
public class GitarRay : RayInput
{
    protected override void Update() => RayStart();
}
