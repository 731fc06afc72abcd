namespace Pelmor.Desktop.Hosting;

/// <summary>Something the host needs is missing (window, font, data folder); the message is one line for the user.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
