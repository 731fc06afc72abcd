namespace Pelmor.Game.Shell;

/// <summary>Fetches a picture's bytes off the frame; calls back once, on any thread, with the bytes or an error text.</summary>
public interface IPhotoDownloader
{
    void download(string url, Action<byte[]?, string?> done);
}
