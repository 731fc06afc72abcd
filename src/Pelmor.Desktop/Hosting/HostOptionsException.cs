namespace Pelmor.Desktop.Hosting;

/// <summary>A command line the host cannot run with; the message is one line for the user.</summary>
public sealed class HostOptionsException(string message) : Exception(message);
