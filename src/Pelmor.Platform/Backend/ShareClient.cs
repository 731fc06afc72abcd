using Pelmor.Protocol;

namespace Pelmor.Platform.Backend;

/// <summary>
/// Makes a public result page on our server for a share: the page (with its card picture) exists
/// once the server has answered with its address, and only then does the share count.
/// </summary>
public sealed class ShareClient(ServerHttp http)
{
    public async Task<SocialShareResult> ShareAsync(SocialShareContent content, string? accessToken)
    {
        if (accessToken == null) return new SocialShareResult("not logged in", false, null);
        var request = new SharePageRequest(content.Link, content.LinkName, content.Caption, content.Description);
        var answer = await http.SendJsonAsync(HttpMethod.Post, "v1/shares", request, accessToken).ConfigureAwait(false);
        var body = answer.Ok ? ServerHttp.Parse<SharePageResponse>(answer) : null;
        if (body == null || string.IsNullOrEmpty(body.Url)) return new SocialShareResult(answer.Ok ? "malformed answer" : answer.Reason, false, null);
        return new SocialShareResult(null, false, body.Url);
    }
}
