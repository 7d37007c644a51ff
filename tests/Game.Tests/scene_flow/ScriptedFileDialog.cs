using Fretline.Platform.Files;

namespace Fretline.Tests.SceneFlow;

/// <summary>A file dialog that answers from a script: each request takes the next answer (a path, or null for a cancel); with none left it stays open.</summary>
internal sealed class ScriptedFileDialog : IFileDialog
{
    public readonly Queue<string?> Answers = new();
    public readonly List<FileDialogRequest> Requests = [];

    /// <summary>The answer of the last request.</summary>
    public FileDialogAnswer? Last { get; private set; }

    public FileDialogAnswer Open(FileDialogRequest request)
    {
        Requests.Add(request);
        Last = new FileDialogAnswer();
        if (Answers.TryDequeue(out var path))
        {
            if (path == null)
                Last.Cancel();
            else
                Last.Choose(path);
        }
        return Last;
    }
}
