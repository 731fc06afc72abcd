namespace Pelmor.Game.Services;

/// <summary>The kinds of log message the debug console tells apart.</summary>
public enum ConsoleLogType { Error, Assert, Warning, Log, Exception }
