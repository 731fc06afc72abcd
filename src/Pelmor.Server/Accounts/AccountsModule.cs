using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.Options;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Abstractions;
using OpenIddict.Server;
using Pelmor.Server.Hosting;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Pelmor.Server.Accounts;

/// <summary>
/// Pelmor accounts: an OpenID Connect provider (authorization code with PKCE, refresh tokens,
/// discovery, userinfo, end of session) over OpenIddict, with its stores and the accounts in
/// the server's SQLite or PostgreSQL, and the register, sign-in and profile pages.
/// </summary>
public static class AccountsModule
{
    public const string CookieScheme = "pelmor.account";
    /// <summary>Form posts count against the server's sign-in limit per client address.</summary>
    public const string FormsPolicy = Http.RateLimits.SignIn;
    /// <summary>The game's registration: a public native client, so only PKCE protects its codes.</summary>
    public const string DesktopClientId = "pelmor-desktop";
    /// <summary>Loopback redirects of the desktop client; the port is whatever the game listens on (RFC 8252).</summary>
    public const string DesktopRedirectUri = "http://127.0.0.1/callback";
    public const string DesktopPostLogoutRedirectUri = "http://127.0.0.1/signed-out";

    public static void AddServices(IServiceCollection services, ServerOptions options)
    {
        services.AddDbContext<AccountsDb>(db =>
        {
            if (!string.IsNullOrWhiteSpace(options.PostgresConnection)) db.UseNpgsql(options.PostgresConnection);
            else db.UseSqlite("Data Source=" + Path.Combine(options.DataDir, "accounts.db"));
            db.UseOpenIddict();
        });

        services.AddAuthentication(CookieScheme).AddCookie(CookieScheme, cookie =>
        {
            cookie.LoginPath = "/account/login";
            cookie.Cookie.Name = "pelmor_account";
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Lax;
            cookie.ExpireTimeSpan = TimeSpan.FromDays(14);
            cookie.SlidingExpiration = true;
        });
        services.AddAuthorization();
        services.AddAntiforgery(a => a.Cookie.Name = "pelmor_form");
        if (options.Clustered)
        {
            // One name and one key store for all nodes, wherever each is installed.
            services.AddDataProtection().SetApplicationName("pelmor-server");
            services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(keys =>
                keys.XmlRepository = new SharedDataProtectionKeys(provider.GetRequiredService<IServiceScopeFactory>())));
        }

        services.AddOpenIddict()
            .AddCore(core =>
            {
                core.UseEntityFrameworkCore().UseDbContext<AccountsDb>();
                core.ReplaceApplicationManager(typeof(LoopbackApplicationManager<>));
            })
            .AddServer(server =>
            {
                server.SetAuthorizationEndpointUris("connect/authorize")
                    .SetTokenEndpointUris("connect/token")
                    .SetUserInfoEndpointUris("connect/userinfo")
                    .SetEndSessionEndpointUris("connect/logout");
                server.AllowAuthorizationCodeFlow().RequireProofKeyForCodeExchange().AllowRefreshTokenFlow();
                server.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.Email, Scopes.OfflineAccess);
                // The nodes of a cluster behind one address name it as their issuer: a token of one is a token of all.
                if (Uri.TryCreate(options.PublicBaseUrl, UriKind.Absolute, out var issuer)) server.SetIssuer(issuer);
                var aspnet = server.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableUserInfoEndpointPassthrough()
                    .EnableEndSessionEndpointPassthrough();
                // The local server beside the game speaks plain http on loopback; an operator who
                // opens the server up puts it behind https and sets RequireHttps.
                if (!options.RequireHttps) aspnet.DisableTransportSecurityRequirement();
            })
            .AddValidation(validation =>
            {
                validation.UseLocalServer();
                validation.UseAspNetCore();
            });

        // Settings that are wrong stop the start here, before anything is opened.
        var configured = AccountKeySettings.AreSet(options) ? AccountKeySettings.Read(options) : default((List<RsaSecurityKey>, List<SymmetricSecurityKey>)?);
        services.AddSingleton(new AccountKeyRing { Configured = configured });
        // The keys are known only once the database is ready (a cluster keeps them there), so
        // they join the provider's options when those are first read, after PrepareAsync.
        services.AddOptions<OpenIddictServerOptions>().Configure<AccountKeyRing>((server, ring) =>
        {
            foreach (var key in ring.Signing) server.SigningCredentials.Add(new SigningCredentials(key, SecurityAlgorithms.RsaSha256));
            foreach (var key in ring.Encryption)
                server.EncryptionCredentials.Add(new EncryptingCredentials(key, SecurityAlgorithms.Aes256KW, SecurityAlgorithms.Aes256CbcHmacSha512));
        });
    }

    /// <summary>
    /// The operator's keys when set (then keys a cluster made earlier stay accepted); otherwise a
    /// cluster's pair in its shared database, or a single node's in its data folder.
    /// </summary>
    private static async Task LoadKeysAsync(AccountsDb db, ServerOptions options, AccountKeyRing ring)
    {
        if (ring.Configured is var (signing, encryption))
        {
            if (options.Clustered)
            {
                var (earlierSigning, earlierEncryption) = await SharedAccountKeys.EarlierAsync(db);
                signing.AddRange(earlierSigning.Where(k => signing.All(s => s.KeyId != k.KeyId)));
                encryption.AddRange(earlierEncryption.Where(k => encryption.All(s => s.KeyId != k.KeyId)));
            }
            ring.Load(signing, encryption, "settings");
        }
        else if (options.Clustered)
        {
            var (shared, sharedEncryption) = await SharedAccountKeys.EnsureAsync(db);
            ring.Load(shared, sharedEncryption, "database");
        }
        else ring.Load([SigningKeys.Signing(options.DataDir)], [SigningKeys.Encryption(options.DataDir)], "data folder");
    }

    /// <summary>Creates the tables when they are missing and registers the desktop client.</summary>
    public static async Task PrepareAsync(IServiceProvider services)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountsDb>();
        await AccountsSchema.EnsureAsync(db);
        var options = scope.ServiceProvider.GetRequiredService<ServerOptions>();
        if (options.Clustered) await SharedDataProtectionKeys.EnsureTableAsync(db);
        var ring = scope.ServiceProvider.GetRequiredService<AccountKeyRing>();
        await LoadKeysAsync(db, options, ring);
        scope.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(AccountsModule).FullName!)
            .LogInformation("account keys from={Source} signing={KeyId} accepted={Count}", ring.Source, ring.Signing[0].KeyId, ring.Signing.Count);

        var apps = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
        if (await apps.FindByClientIdAsync(DesktopClientId) == null)
        {
            await apps.CreateAsync(new OpenIddictApplicationDescriptor
            {
                ClientId = DesktopClientId,
                ClientType = ClientTypes.Public,
                ApplicationType = ApplicationTypes.Native,
                ConsentType = ConsentTypes.Implicit,
                DisplayName = "Pelmor",
                RedirectUris = { new Uri(DesktopRedirectUri) },
                PostLogoutRedirectUris = { new Uri(DesktopPostLogoutRedirectUri) },
                Permissions =
                {
                    Permissions.Endpoints.Authorization,
                    Permissions.Endpoints.Token,
                    Permissions.Endpoints.EndSession,
                    Permissions.GrantTypes.AuthorizationCode,
                    Permissions.GrantTypes.RefreshToken,
                    Permissions.ResponseTypes.Code,
                    Permissions.Scopes.Profile,
                    Permissions.Scopes.Email,
                },
                Requirements = { Requirements.Features.ProofKeyForCodeExchange },
            });
        }
    }

    public static void UseMiddleware(WebApplication app)
    {
        app.UseAuthentication();
        app.UseAuthorization();
    }
}
