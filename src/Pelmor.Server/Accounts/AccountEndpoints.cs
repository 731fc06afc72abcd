/*
 * Maps the browser forms for sign-in, registration and profile, the photo download, and the
 * authorize, userinfo and logout handlers that OpenIddict passes on. Forms and provider meet in
 * the account cookie: a successful sign-in or registration writes it with just the account id, and
 * the authorize handler reads it back, loads the account and issues the provider's own identity.
 * Without that cookie, authorize sends the browser to the sign-in page with its own address as
 * return URL, and Continue leads back there. A failed form check becomes a text key, and the same
 * page is rendered again with status 400.
 */
using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using Pelmor.Server.Http;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Pelmor.Server.Accounts;

/// <summary>The account pages and the provider endpoints OpenIddict passes through to us.</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// Shared by all requests: it runs on the default options and keeps nothing about an account
    /// between calls.
    /// </summary>
    private static readonly PasswordHasher<Account> Hasher = new();

    /// <summary>
    /// A blank publicBaseUrl is allowed; it only reaches PhotoUrl, which then builds addresses from
    /// the request's scheme and host.
    /// </summary>
    public static void Map(WebApplication app, string publicBaseUrl)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Pelmor.Server.Accounts");

        app.MapGet("/account/login", (HttpContext ctx, IAntiforgery af) =>
            Html(AccountPages.SignIn(NewForm(ctx, af, ReturnUrl(ctx.Request.Query["returnUrl"])))));

        app.MapPost("/account/login", async (HttpContext ctx, IAntiforgery af, AccountsDb db) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            // Built before any check, so each refusal below can show the form again with the typed
            // e-mail and a usable antiforgery token. The password is not carried over.
            var page = NewForm(ctx, af, ReturnUrl(form["returnUrl"])) with { Email = form["email"].ToString() };
            if (!await af.IsRequestValidAsync(ctx)) return Html(AccountPages.SignIn(page with { ErrorKey = "form_expired" }), 400);
            // Sign-in only asks for a non-empty password; the length rules belong to registration.
            var error = AccountRules.CheckEmail(form["email"]) ?? (string.IsNullOrEmpty(form["password"]) ? "password_missing" : null);
            Account? account = null;
            if (error == null)
            {
                var normalized = AccountRules.Normalize(form["email"]!);
                account = await db.Accounts.SingleOrDefaultAsync(a => a.NormalizedEmail == normalized);
                // An unknown address takes the same Failed verdict as a wrong password, so both
                // end in the one "wrong_password" text.
                var verdict = account == null ? PasswordVerificationResult.Failed : Hasher.VerifyHashedPassword(account, account.PasswordHash, form["password"]!);
                if (verdict == PasswordVerificationResult.Failed) error = "wrong_password";
                else if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
                {
                    // The password matched, but its hash uses older settings. The plain text is at
                    // hand only during a sign-in, so this is where the hash can be renewed; the
                    // account is tracked, so saving writes it.
                    account!.PasswordHash = Hasher.HashPassword(account, form["password"]!);
                    await db.SaveChangesAsync();
                }
            }
            if (error != null)
            {
                logger.LogInformation("account sign-in refused: {Reason}", error);
                return Html(AccountPages.SignIn(page with { ErrorKey = error }), 400);
            }
            // No error means an account was found and its password matched, which is why the
            // null-forgiving marks hold.
            await SignInCookieAsync(ctx, account!);
            logger.LogInformation("account signed in id={Id}", account!.Id);
            return Continue(page);
        }).RequireRateLimiting(AccountsModule.FormsPolicy);

        app.MapGet("/account/register", (HttpContext ctx, IAntiforgery af) =>
            Html(AccountPages.Register(NewForm(ctx, af, ReturnUrl(ctx.Request.Query["returnUrl"])))));

        app.MapPost("/account/register", async (HttpContext ctx, IAntiforgery af, AccountsDb db) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            var page = NewForm(ctx, af, ReturnUrl(form["returnUrl"])) with { Email = form["email"].ToString(), DisplayName = form["name"].ToString() };
            if (!await af.IsRequestValidAsync(ctx)) return Html(AccountPages.Register(page with { ErrorKey = "form_expired" }), 400);
            // The chain stops at the first refusal, so one reason is shown at a time: an empty
            // e-mail with a five-character password reports only "email_missing".
            var error = AccountRules.CheckEmail(form["email"]) ?? AccountRules.CheckPassword(form["password"]) ?? AccountRules.CheckDisplayName(form["name"]);
            var normalized = error == null ? AccountRules.Normalize(form["email"]!) : "";
            // Answers the usual duplicate without a failed insert. Two requests can both pass this
            // check; then the unique index on NormalizedEmail makes the later save throw, and the
            // catch below gives the same answer.
            if (error == null && await db.Accounts.AnyAsync(a => a.NormalizedEmail == normalized)) error = "email_taken";
            Account? account = null;
            if (error == null)
            {
                // The id is 32 hex digits without dashes, so it fits a URL path as it is. E-mail
                // and name are stored trimmed because AccountRules measured them trimmed.
                account = new Account
                {
                    Id = Guid.NewGuid().ToString("N"),
                    Email = form["email"].ToString().Trim(),
                    NormalizedEmail = normalized,
                    DisplayName = form["name"].ToString().Trim(),
                    CreatedAt = DateTimeOffset.UtcNow,
                };
                account.PasswordHash = Hasher.HashPassword(account, form["password"]!);
                db.Accounts.Add(account);
                try { await db.SaveChangesAsync(); }
                catch (DbUpdateException) { error = "email_taken"; } // the same address registered at the same moment
            }
            if (error != null)
            {
                logger.LogInformation("account registration refused: {Reason}", error);
                return Html(AccountPages.Register(page with { ErrorKey = error }), 400);
            }
            await SignInCookieAsync(ctx, account!);
            logger.LogInformation("account registered id={Id}", account!.Id);
            return Continue(page);
        }).RequireRateLimiting(AccountsModule.FormsPolicy);

        app.MapGet("/account/profile", async (HttpContext ctx, IAntiforgery af, AccountsDb db) =>
        {
            var account = await CookieAccountAsync(ctx, db);
            // The escaped return URL is "/account/profile", which passes ReturnUrl, so Continue
            // brings the user back here after sign-in.
            if (account == null) return Results.Redirect("/account/login?returnUrl=%2Faccount%2Fprofile&lang=" + PageTexts.FromRequest(ctx.Request));
            var page = NewForm(ctx, af, "") with { DisplayName = account.DisplayName };
            return Html(AccountPages.Profile(page, account.Photo != null, PhotoUrl(ctx, publicBaseUrl, account) ?? ""));
        });

        // The body limit at the end is the photo limit plus 64 KiB, which leaves room for the
        // other fields and the multipart framing. A photo slightly over its own limit can thus
        // still reach the "photo_large" check.
        app.MapPost("/account/profile", async (HttpContext ctx, IAntiforgery af, AccountsDb db) =>
        {
            var account = await CookieAccountAsync(ctx, db);
            // Unlike the GET, this does not redirect to sign-in, as a redirect would lose the
            // posted form.
            if (account == null) return Results.Unauthorized();
            var form = await ctx.Request.ReadFormAsync();
            var page = NewForm(ctx, af, "") with { DisplayName = form["name"].ToString() };
            string? error = !await af.IsRequestValidAsync(ctx) ? "form_expired" : AccountRules.CheckDisplayName(form["name"]);
            byte[]? photo = null;
            // The photo is optional: a missing or zero-length file leaves photo null and the
            // stored one untouched, so this form can replace a photo but not remove it.
            if (error == null && form.Files["photo"] is { Length: > 0 } file)
            {
                // Checked before the copy below, so an oversized upload is not read into a second
                // buffer or decoded.
                if (file.Length > ProfilePhoto.MaxBytes) error = "photo_large";
                else
                {
                    using var bytes = new MemoryStream();
                    await file.CopyToAsync(bytes);
                    (photo, error) = ProfilePhoto.Reencode(bytes.ToArray());
                }
            }
            // Nothing on the account has changed yet, so a refusal leaves the stored name and
            // photo alone while the page keeps the typed name.
            if (error != null) return Html(AccountPages.Profile(page with { ErrorKey = error }, account.Photo != null, PhotoUrl(ctx, publicBaseUrl, account) ?? ""), 400);
            account.DisplayName = form["name"].ToString().Trim();
            // A save of the name alone keeps PhotoVersion, so cached copies of the photo stay in
            // use.
            if (photo != null)
            {
                account.Photo = photo;
                account.PhotoVersion++;
            }
            await db.SaveChangesAsync();
            logger.LogInformation("account profile saved id={Id} photo={Photo}", account.Id, photo != null);
            return Html(AccountPages.Profile(page with { InfoKey = "saved", DisplayName = account.DisplayName }, account.Photo != null, PhotoUrl(ctx, publicBaseUrl, account) ?? ""));
        }).RequireRateLimiting(AccountsModule.FormsPolicy).WithMetadata(new BodyLimit(ProfilePhoto.MaxBytes + 64 * 1024));

        app.MapGet("/account/photo/{id}", async (string id, AccountsDb db) =>
        {
            // Reads just the photo column. An unknown id and an account without a photo both give
            // null and so a 404. The "v" in the address is not read: the current photo is served
            // whatever it says.
            var photo = await db.Accounts.Where(a => a.Id == id).Select(a => a.Photo).SingleOrDefaultAsync();
            return photo == null ? Results.NotFound() : Results.File(photo, "image/png");
        });

        app.MapMethods("/connect/authorize", ["GET", "POST"], async (HttpContext ctx, AccountsDb db) =>
        {
            // Null here means OpenIddict did not process the request, which is a set-up error
            // rather than a user's mistake.
            var request = ctx.GetOpenIddictServerRequest() ?? throw new InvalidOperationException("not an OpenID Connect request");
            var account = await CookieAccountAsync(ctx, db);
            // "prompt=login" asks for a fresh sign-in even when the cookie is still good.
            if (account == null || request.HasPromptValue(PromptValues.Login))
            {
                // "prompt=none" forbids showing any page, so the client gets a login_required
                // error instead of the sign-in form.
                if (request.HasPromptValue(PromptValues.None))
                    return Results.Forbid(Problem(Errors.LoginRequired, "the user is not signed in"), [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
                // Back here once signed in; "prompt=login" is dropped so the new sign-in counts.
                var back = ctx.Request.PathBase + ctx.Request.Path + QueryString.Create(
                    (ctx.Request.HasFormContentType ? ctx.Request.Form.AsEnumerable() : ctx.Request.Query.AsEnumerable())
                    .Where(p => p.Key != Parameters.Prompt).Select(p => KeyValuePair.Create(p.Key, (string?)p.Value.ToString())));
                // An account at this point means "prompt=login". Its cookie must go: the return
                // address no longer carries the prompt, so with the old cookie the user could come
                // back without signing in again.
                if (account != null) await ctx.SignOutAsync(AccountsModule.CookieScheme);
                // The return address is escaped as a whole so that its own "&" stays inside
                // returnUrl: "?client_id=x&state=y" travels as "%3Fclient_id%3Dx%26state%3Dy".
                return Results.Redirect("/account/login?lang=" + PageTexts.Pick(request.UiLocales ?? ctx.Request.Headers.AcceptLanguage.ToString())
                    + "&returnUrl=" + Uri.EscapeDataString(back));
            }
            var identity = new ClaimsIdentity(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme, Claims.Name, Claims.Role);
            identity.SetClaim(Claims.Subject, account.Id).SetClaim(Claims.Name, account.DisplayName).SetClaim(Claims.Email, account.Email);
            identity.SetScopes(request.GetScopes());
            // OpenIddict leaves a claim out of a token it has no destination for. With the scopes
            // "openid profile", the name goes into both tokens and the e-mail into the access
            // token only.
            identity.SetDestinations(claim => claim.Type switch
            {
                Claims.Name when identity.HasScope(Scopes.Profile) => [Destinations.AccessToken, Destinations.IdentityToken],
                Claims.Email when identity.HasScope(Scopes.Email) => [Destinations.AccessToken, Destinations.IdentityToken],
                _ => [Destinations.AccessToken],
            });
            logger.LogInformation("authorization granted id={Id} client={Client}", account.Id, request.ClientId);
            // Signing in to the OpenIddict scheme writes no cookie; it makes the provider answer
            // the client with an authorization code.
            return Results.SignIn(new ClaimsPrincipal(identity), null, OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
        });

        app.MapMethods("/connect/userinfo", ["GET", "POST"], async (HttpContext ctx, AccountsDb db) =>
        {
            // This scheme checks the access token, not the account cookie.
            var result = await ctx.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
            var subject = result.Principal?.GetClaim(Claims.Subject);
            // Read from the database, so a name or photo changed after the token was issued shows
            // up here.
            var account = subject == null ? null : await db.Accounts.FindAsync(subject);
            if (account == null)
                return Results.Challenge(Problem(Errors.InvalidToken, "the account is gone"), [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
            var claims = new Dictionary<string, object?> { [Claims.Subject] = account.Id };
            if (result.Principal!.HasScope(Scopes.Profile))
            {
                claims[Claims.Name] = account.DisplayName;
                claims[Claims.Picture] = PhotoUrl(ctx, publicBaseUrl, account);
            }
            if (result.Principal!.HasScope(Scopes.Email)) claims[Claims.Email] = account.Email;
            // An account without a photo has a null picture claim; it is left out rather than sent
            // as null.
            return Results.Json(claims.Where(c => c.Value != null).ToDictionary());
        });

        app.MapMethods("/connect/logout", ["GET", "POST"], async (HttpContext ctx) =>
        {
            // Comes first, so the browser's session ends here whether or not a redirect follows.
            await ctx.SignOutAsync(AccountsModule.CookieScheme);
            var request = ctx.GetOpenIddictServerRequest();
            if (string.IsNullOrEmpty(request?.PostLogoutRedirectUri))
                return Html(AccountPages.Message(PageTexts.FromRequest(ctx.Request), "signed_out_done"));
            // With a post-logout address given, the provider finishes the request and sends the
            // browser there.
            return Results.SignOut(null, [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
        });
    }

    /// <summary>
    /// OpenIddict reads these two properties and puts them into the error response it sends to the
    /// client.
    /// </summary>
    private static AuthenticationProperties Problem(string error, string description) => new(new Dictionary<string, string?>
    {
        [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
        [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
    });

    /// <summary>
    /// GetAndStoreTokens may set the antiforgery cookie that pairs with the returned token, so this
    /// has to run before the response body starts.
    /// </summary>
    private static AccountPages.Form NewForm(HttpContext ctx, IAntiforgery af, string returnUrl) =>
        new(PageTexts.FromRequest(ctx.Request), af.GetAndStoreTokens(ctx).RequestToken ?? "", returnUrl);

    /// <summary>Only a path on this server: anything else would make the form an open redirect.</summary>
    private static string ReturnUrl(string? asked) =>
        asked is { Length: > 1 } url && url[0] == '/' && url[1] != '/' && url[1] != '\\' ? url : "";

    /// <summary>
    /// The return URL has already been through ReturnUrl, where a refused one became empty; an
    /// empty one ends at a plain "signed in" page.
    /// </summary>
    private static IResult Continue(AccountPages.Form page) =>
        page.ReturnUrl.Length > 0 ? Results.Redirect(page.ReturnUrl) : Html(AccountPages.Message(page.Lang, "signed_in_done"));

    private static IResult Html(string html, int status = 200) => Results.Content(html, "text/html; charset=utf-8", null, status);

    /// <summary>
    /// The cookie holds only the id; the rest is loaded per request, so it cannot go stale in the
    /// cookie.
    /// </summary>
    private static async Task SignInCookieAsync(HttpContext ctx, Account account)
    {
        var identity = new ClaimsIdentity([new Claim(Claims.Subject, account.Id)], AccountsModule.CookieScheme);
        await ctx.SignInAsync(AccountsModule.CookieScheme, new ClaimsPrincipal(identity));
    }

    /// <summary>
    /// Null when the cookie is missing, expired or unreadable, and also when its account no longer
    /// exists. FindAsync returns a tracked entity, which the profile post relies on to save its
    /// changes.
    /// </summary>
    private static async Task<Account?> CookieAccountAsync(HttpContext ctx, AccountsDb db)
    {
        var cookie = await ctx.AuthenticateAsync(AccountsModule.CookieScheme);
        var id = cookie.Succeeded ? cookie.Principal?.FindFirst(Claims.Subject)?.Value : null;
        return id == null ? null : await db.Accounts.FindAsync(id);
    }

    /// <summary>
    /// Null without a photo. Otherwise the address ends like "/account/photo/ab12?v=3", and the
    /// next photo makes it "?v=4". The trailing slash of the base is trimmed so the path does not
    /// start with two.
    /// </summary>
    private static string? PhotoUrl(HttpContext ctx, string publicBaseUrl, Account account)
    {
        if (account.Photo == null) return null;
        var root = string.IsNullOrWhiteSpace(publicBaseUrl) ? ctx.Request.Scheme + "://" + ctx.Request.Host : publicBaseUrl.TrimEnd('/');
        return root + "/account/photo/" + account.Id + "?v=" + account.PhotoVersion.ToString(CultureInfo.InvariantCulture);
    }
}
