namespace Pelmor.Server.Sharing;

/// <summary>A public result page a player shared: who, the texts of the page and its card, and where it points.</summary>
public sealed class SharePage
{
    /// <summary>Random and long enough that pages cannot be walked by counting.</summary>
    public string Id { get; set; } = "";
    public string Subject { get; set; } = "";
    public string SharerName { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    /// <summary>The game page the share names (victory, item); only http or https addresses are kept.</summary>
    public string Link { get; set; } = "";
    public DateTimeOffset CreatedAt { get; set; }
}
