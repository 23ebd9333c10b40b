namespace Cabline.Platform;

/// <summary>
/// The game has no folder it may use for its files (the data folder cannot be created, is a file,
/// or there is no home folder to put it in). The launcher prints the message and exits with status 2:
/// the game never falls back to a shared place such as the temp folder.
/// </summary>
public sealed class AppFolderException : Exception
{
    public AppFolderException(string message) : base(message) { }

    public AppFolderException(string message, Exception inner) : base(message, inner) { }
}
