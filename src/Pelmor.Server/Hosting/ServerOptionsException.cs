namespace Pelmor.Server.Hosting;

/// <summary>An option the server cannot start with; the message is the one line the operator sees.</summary>
public sealed class ServerOptionsException(string message) : Exception(message);
