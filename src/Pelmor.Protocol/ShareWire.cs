namespace Pelmor.Protocol;

/// <summary>
/// A share: the game page it points to, and the texts of the result page and its card
/// (title: the team, text: the result). The sharer comes from the access token.
/// </summary>
public sealed record SharePageRequest(string Link, string? Title = null, string? Caption = null, string? Text = null);

/// <summary>The public address of the result page that was made.</summary>
public sealed record SharePageResponse(string Url);
