/*
 * Takes shares from signed-in players, stores each as a page and serves it back as HTML and as a
 * PNG card. AddServices registers what the routes need, and PrepareAsync has to run before
 * requests arrive, since it creates the table they use. The POST route checks the token, cleans
 * the texts and answers with the page's address. The two GET routes ask for no sign-in: they find
 * the row by its id and render it on each request through Html or ResultCard.Draw.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;
using OpenIddict.Validation.AspNetCore;
using Pelmor.Protocol;
using Pelmor.Server.Hosting;
using Pelmor.Server.Http;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Pelmor.Server.Sharing;

/// <summary>
/// Shares as public result pages: a signed-in player posts a share and gets the page's address;
/// the page carries OpenGraph tags and a card picture the server draws, so link previews show it.
/// </summary>
public static class SharingModule
{
    public static void AddServices(IServiceCollection services, ServerOptions options)
    {
        services.AddDbContext<SharesDb>(db =>
        {
            if (!string.IsNullOrWhiteSpace(options.PostgresConnection)) db.UseNpgsql(options.PostgresConnection);
            else db.UseSqlite("Data Source=" + Path.Combine(options.DataDir, "shares.db"));
        });
        ExternalIdentity.Add(services, options);
    }

    public static async Task PrepareAsync(IServiceProvider services)
    {
        // The database context is a scoped service, and at startup there is no request to provide
        // a scope, so one is made here.
        await using var scope = services.CreateAsyncScope();
        await SharesDb.EnsureAsync(scope.ServiceProvider.GetRequiredService<SharesDb>());
    }

    public static void Map(WebApplication app, string publicBaseUrl)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Pelmor.Server.Sharing");
        // The same test decides in ExternalIdentity.Add whether the scheme is registered.
        // Authenticating with an unregistered scheme throws, so the two must stay in step.
        var external = ExternalIdentity.IsOn(app.Services.GetRequiredService<ServerOptions>());

        app.MapPost("/v1/shares", async (HttpContext ctx, SharesDb db) =>
        {
            // Authenticates by hand because two kinds of token are accepted in turn: our own
            // first, the other provider's only when ours yields no subject.
            var auth = await ctx.AuthenticateAsync(OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme);
            var subject = auth.Principal?.GetClaim(Claims.Subject);
            if (subject == null && external)
            {
                var other = await ctx.AuthenticateAsync(ExternalIdentity.Scheme);
                // The other provider's players are told apart from ours: the same "sub" may name two people.
                if (other.Principal?.GetClaim(Claims.Subject) is { } sub) (auth, subject) = (other, "external:" + sub);
                else if (other.Failure != null) logger.LogInformation("share refused: {Reason}", other.Failure.Message);
            }
            if (subject == null) return ApiResults.Unauthorized();
            var (request, error) = await JsonBody.ReadAsync<SharePageRequest>(ctx);
            if (request == null) return error ?? ApiResults.BadRequest("a share needs a JSON body");
            // The link ends up in an href, where HTML encoding alone would not stop a
            // "javascript:" address, so the scheme is checked here. A missing link fails to parse
            // and is refused too.
            if (!Uri.TryCreate(request.Link, UriKind.Absolute, out var link) || link.Scheme is not ("http" or "https"))
                return ApiResults.BadRequest("the link must be a web address");
            // The id is 12 random bytes written as 24 hex digits. The name is read from the
            // accepted token and not from the body, so a player cannot choose another's; a token
            // without a name leaves it empty, and the card then omits that line.
            var page = new SharePage
            {
                Id = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant(),
                Subject = subject,
                SharerName = Clip(auth.Principal!.GetClaim(Claims.Name) ?? "", SharesDb.MaxTitle),
                Title = Clip(request.Title ?? "", SharesDb.MaxTitle),
                Text = Clip(request.Text ?? "", SharesDb.MaxText),
                Link = link.AbsoluteUri,
                CreatedAt = DateTimeOffset.UtcNow,
            };
            db.Pages.Add(page);
            await db.SaveChangesAsync();
            logger.LogInformation("share page made id={Id} by={Subject}", page.Id, subject);
            return Results.Json(new SharePageResponse(Root(ctx, publicBaseUrl) + "/s/" + page.Id), WireJson.Options);
        }).RequireRateLimiting(RateLimits.Shares);

        app.MapGet("/s/{id}", async (string id, HttpContext ctx, SharesDb db) =>
        {
            var page = await db.Pages.FindAsync(id);
            return page == null ? Results.NotFound() : Results.Content(Html(page, Root(ctx, publicBaseUrl)), "text/html; charset=utf-8");
        });

        app.MapGet("/s/{id}/card.png", async (string id, SharesDb db) =>
        {
            var page = await db.Pages.FindAsync(id);
            return page == null ? Results.NotFound() : Results.File(ResultCard.Draw(page), "image/png");
        });
    }

    /// <summary>
    /// Control characters go first, line breaks included, so "a\nb" becomes "ab". The cut comes
    /// after the trim, so outer spaces do not use up the limit.
    /// </summary>
    private static string Clip(string text, int max)
    {
        text = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length <= max ? text : text[..max];
    }

    private static string Root(HttpContext ctx, string publicBaseUrl) =>
        string.IsNullOrWhiteSpace(publicBaseUrl) ? ctx.Request.Scheme + "://" + ctx.Request.Host : publicBaseUrl.TrimEnd('/');

    /// <summary>
    /// Kept out of the template below, where the single braces of CSS would be read as
    /// interpolation holes.
    /// </summary>
    private const string Style = "body{font-family:sans-serif;background:#0b3d1e;color:#fff;text-align:center;margin:2em}img{max-width:100%;height:auto}a{color:#9fe89f}";

    public static string Html(SharePage page, string root)
    {
        // Encodes quotes as well as angle brackets, so the result fits both element text and
        // quoted attributes. Text that comes from a player has to pass through it.
        string E(string s) => HtmlEncoder.Default.Encode(s);
        // Link previews fetch the picture from elsewhere, so the addresses in the tags must be
        // absolute.
        var url = root + "/s/" + page.Id;
        var card = url + "/card.png";
        var title = page.Title.Length > 0 ? page.Title + " · Pelmor" : "Pelmor";
        return $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>{E(title)}</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <meta property="og:type" content="website">
            <meta property="og:site_name" content="Pelmor">
            <meta property="og:title" content="{E(title)}">
            <meta property="og:description" content="{E(page.Text)}">
            <meta property="og:url" content="{E(url)}">
            <meta property="og:image" content="{E(card)}">
            <meta property="og:image:width" content="{ResultCard.Width.ToString(CultureInfo.InvariantCulture)}">
            <meta property="og:image:height" content="{ResultCard.Height.ToString(CultureInfo.InvariantCulture)}">
            <meta name="twitter:card" content="summary_large_image">
            <style>{Style}</style>
            </head><body>
            <h1 id="title">{E(title)}</h1>
            <img id="card" src="{E(card)}" width="{ResultCard.Width}" height="{ResultCard.Height}" alt="{E(page.Text)}">
            <p id="text">{E(page.Text)}</p>
            <p><a href="{E(page.Link)}">Pelmor</a></p>
            </body></html>
            """;
    }
}
