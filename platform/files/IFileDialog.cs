namespace Fretline.Platform.Files;

/// <summary>A file-open dialog: asked for one file, it answers across frames.</summary>
public interface IFileDialog
{
    /// <summary>Opens the dialog; a dialog still open from an earlier request answers that one with a cancel.</summary>
    FileDialogAnswer Open(FileDialogRequest request);
}
