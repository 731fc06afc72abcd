namespace Pelmor.Game.Shell;

/// <summary>One tip of the lobby: its title, its text and its picture.</summary>
public readonly record struct Tip(string desc, string title, string imgPath);
