/*
 * Posts the profile form as a signed-in browser and checks what the server keeps of the name and
 * photo. SaveProfileAsync does the two steps a browser would: it loads the page for its
 * antiforgery token, then posts the multipart form. One test follows a good photo through to the
 * picture address in user info, the other sends photos that must be refused and checks that the
 * old profile survives.
 */
using System.Net;
using System.Text.RegularExpressions;
using Pelmor.Platform.Content;
using Pelmor.Tests.Platform;
using Pelmor.Tests.Server;

namespace Pelmor.Tests.Accounts;

public sealed class ProfileTests
{
    /// <summary>
    /// The browser must already be signed in, and the same one has to load the page and post the
    /// form, since the antiforgery token is paired with a cookie. A null photo leaves that part out
    /// of the form.
    /// </summary>
    private static async Task<HttpResponseMessage> SaveProfileAsync(AccountBrowser browser, string name, byte[]? photo)
    {
        var page = await browser.Http.GetStringAsync("/account/profile");
        // If the field is missing, the group is an empty string and the post is refused for its
        // token, not for the photo.
        var token = Regex.Match(page, "name=\"__RequestVerificationToken\" value=\"([^\"]*)\"").Groups[1].Value;
#pragma warning disable CA2000 // the form owns its parts and disposes them with itself
        using var form = new MultipartFormDataContent
        {
            { new StringContent(token), "__RequestVerificationToken" },
            { new StringContent(name), "name" },
        };
        // PNG and GIF bytes are also sent under the name me.jpg, so the file name does not tell
        // the server the real format.
        if (photo != null) form.Add(new ByteArrayContent(photo), "photo", "me.jpg");
#pragma warning restore CA2000
        return await browser.Http.PostAsync("/account/profile", form);
    }

    [Fact]
    public async Task AnUploadedPhotoIsServedAsAFreshSmallPngAndNamedInUserInfo()
    {
        await using var server = await TestServer.StartAsync();
        using var browser = new AccountBrowser(server.BaseUrl);
        await browser.RegisterAsync("pat@example.org", "correct horse", "Pat");

        // Blue in red, green, blue, alpha order, 1000 by 500 pixels, which makes 2,000,000 bytes
        // before encoding. It differs in size and colour from the red JPEG sent next, so a
        // leftover first photo would be noticed.
        var big = ImageCodec.EncodePng(1000, 500, Enumerable.Repeat(new byte[] { 0, 0, 255, 255 }, 1000 * 500).SelectMany(p => p).ToArray());
        Assert.Equal(HttpStatusCode.OK, (await SaveProfileAsync(browser, "Pat Rivers", big)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await SaveProfileAsync(browser, "Pat Rivers", Convert.FromBase64String(ImageCodecTests.RedJpeg))).StatusCode);

        var (verifier, challenge) = AccountBrowser.Pkce();
        var code = AccountBrowser.Query(await browser.FollowAsync(AccountBrowser.AuthorizePath(challenge)), "code");
        var tokens = await browser.TokenAsync(new()
        {
            ["grant_type"] = "authorization_code", ["client_id"] = "pelmor-desktop", ["redirect_uri"] = AccountBrowser.RedirectUri, ["code"] = code, ["code_verifier"] = verifier,
        });
        var (_, info) = await browser.UserInfoAsync(tokens.GetProperty("access_token").GetString()!);
        Assert.Equal("Pat Rivers", info!.Value.GetProperty("name").GetString());
        var picture = info.Value.GetProperty("picture").GetString()!;
        // Two photos were saved, hence version 2. The changed address keeps a cache from showing
        // the earlier picture.
        Assert.EndsWith("?v=2", picture);

        var stored = ImageCodec.Decode(await browser.Http.GetByteArrayAsync(picture));
        Assert.Equal((8, 4), (stored.Width, stored.Height));
        // JPEG is lossy, so red is checked as nearly full and blue as nearly none instead of exact
        // values.
        Assert.True(stored.Pixels[0] > 240 && stored.Pixels[2] < 16);
    }

    /// <summary>
    /// Three separate limits: the format, the width and height declared in the header, and the
    /// number of bytes.
    /// </summary>
    public static TheoryData<string, string> BadPhotos => new()
    {
        { "gif", "The photo must be a PNG or JPEG picture." },
        { "huge", "The photo is too large" },
        { "heavy", "The photo is too large" },
    };

    [Theory]
    [MemberData(nameof(BadPhotos))]
    public async Task APhotoOutsideTheLimitsIsRefusedAndTheOldProfileStays(string kind, string message)
    {
        await using var server = await TestServer.StartAsync();
        using var browser = new AccountBrowser(server.BaseUrl);
        await browser.RegisterAsync("kim@example.org", "correct horse", "Kim");
        // The heavy photo is a valid one-pixel PNG followed by MaxBytes zeros, so it passes the
        // limit by exactly the length of the PNG.
        var photo = kind switch
        {
            "gif" => Convert.FromBase64String("R0lGODlhCAAEAPAAAP8AAAAAACH5BAAAAAAALAAAAAAIAAQAAAIFhI+piwUAOw=="),
            "huge" => HugeHeader(),
            _ => [.. ImageCodec.EncodePng(1, 1, new byte[4]), .. new byte[Pelmor.Server.Accounts.ProfilePhoto.MaxBytes]],
        };
        var answer = await SaveProfileAsync(browser, "Kim Changed", photo);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(message, await answer.Content.ReadAsStringAsync());
        // The refused post also carried a new name, so finding the old one shows that the form is
        // saved as a whole or not at all.
        Assert.Contains("value=\"Kim\"", await browser.Http.GetStringAsync("/account/profile"));
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then a 4-byte length and a 4-byte chunk type, so the
    /// width sits at bytes 16 to 19, big-endian. Writing 30000 there declares a picture of 30000 by
    /// 1 in a tiny file, which only a check of the declared size can refuse as too large.
    /// </summary>
    private static byte[] HugeHeader()
    {
        var png = ImageCodec.EncodePng(1, 1, new byte[4]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16, 4), 30000);
        return png;
    }
}
