namespace Fretline.Game.SceneFlow;

/// <summary>A song file to open: its path, the track asked for (null: the default one) and whether a file of several playable tracks may ask the player which to play.</summary>
public readonly record struct SongRequest(string Path, int? Track, bool MayAsk);
