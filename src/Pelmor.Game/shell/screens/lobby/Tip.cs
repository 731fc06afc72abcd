namespace Pelmor.Game.Shell;

/// <summary>
/// One tip of the lobby: the text keys of its title and its text, and its picture. Keys, not
/// texts: the run's list outlives a change of language, and a tip is translated when shown.
/// </summary>
public readonly record struct Tip(string desc, string title, string imgPath);
