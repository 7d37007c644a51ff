namespace Fretline.Platform.Scenes;

/// <summary>The active scene: its name and build index.</summary>
public readonly record struct Scene(string Name, int BuildIndex);
