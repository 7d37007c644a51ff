namespace Fretline.Platform.Files;

/// <summary>Fetches the contents of an address as text.</summary>
public interface ITextLoader
{
    /// <summary>Starts loading the address; the load is waited for across frames.</summary>
    TextLoad Load(string address);
}
