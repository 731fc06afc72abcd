/*
 * Builds each page as one HTML string. A public method fills its form's markup and hands it to
 * Page, which adds the head, the title and any error or info line. Values are encoded where they
 * are inserted, through T for texts and E for data, because Page appends the finished body as it
 * is.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace Pelmor.Server.Accounts;

/// <summary>
/// The sign-in, register and profile pages as small self-contained HTML. Every value that came
/// from outside is HTML-encoded; the forms carry the antiforgery token and the language.
/// </summary>
public static class AccountPages
{
    /// <summary>
    /// Handlers start from a blank form and copy it using "with". ErrorKey and InfoKey are text
    /// keys for PageTexts, not finished sentences.
    /// </summary>
    public sealed record Form(string Lang, string Antiforgery, string ReturnUrl, string? ErrorKey = null, string? InfoKey = null,
        string Email = "", string DisplayName = "");

    /// <summary>
    /// Looks up the text in the form's language and encodes it, so a text cannot carry markup of
    /// its own.
    /// </summary>
    private static string T(Form f, string key) => HtmlEncoder.Default.Encode(PageTexts.Get(f.Lang, key));
    private static string E(string value) => HtmlEncoder.Default.Encode(value);

    /// <summary>
    /// Hidden and Link return ready-made pieces and go in without E; encoding Hidden again would
    /// show its tags as text. The e-mail is filled in again after a refusal, the password is not.
    /// </summary>
    public static string SignIn(Form f) => Page(f, "sign_in_title", $"""
        <form method="post" action="/account/login">
          {Hidden(f)}
          <label>{T(f, "email")}<input id="email" name="email" type="email" autocomplete="username" value="{E(f.Email)}" required></label>
          <label>{T(f, "password")}<input id="password" name="password" type="password" autocomplete="current-password" required></label>
          <button id="submit" type="submit">{T(f, "sign_in")}</button>
        </form>
        <p>{T(f, "no_account")} <a id="to-register" href="/account/register?{Link(f)}">{T(f, "register")}</a></p>
        """);

    /// <summary>
    /// The length attributes come from AccountRules, so the browser's hints match the server's
    /// checks, which still run on each post.
    /// </summary>
    public static string Register(Form f) => Page(f, "register_title", $"""
        <form method="post" action="/account/register">
          {Hidden(f)}
          <label>{T(f, "email")}<input id="email" name="email" type="email" autocomplete="username" value="{E(f.Email)}" required></label>
          <label>{T(f, "password")}<input id="password" name="password" type="password" autocomplete="new-password" minlength="{AccountRules.MinPasswordLength}" required></label>
          <label>{T(f, "display_name")}<input id="name" name="name" maxlength="{AccountRules.MaxDisplayNameLength}" value="{E(f.DisplayName)}" required></label>
          <button id="submit" type="submit">{T(f, "register")}</button>
        </form>
        <p>{T(f, "have_account")} <a id="to-sign-in" href="/account/login?{Link(f)}">{T(f, "sign_in")}</a></p>
        """);

    /// <summary>
    /// A file is only sent with the multipart encoding, and the post handler looks it up under the
    /// name "photo".
    /// </summary>
    public static string Profile(Form f, bool hasPhoto, string photoUrl) => Page(f, "profile_title", $"""
        {(hasPhoto ? $"<img id=\"photo\" src=\"{E(photoUrl)}\" width=\"128\" height=\"128\" alt=\"\">" : "")}
        <form method="post" action="/account/profile" enctype="multipart/form-data">
          {Hidden(f)}
          <label>{T(f, "display_name")}<input id="name" name="name" maxlength="{AccountRules.MaxDisplayNameLength}" value="{E(f.DisplayName)}" required></label>
          <label>{T(f, "photo")}<input id="photo-file" name="photo" type="file" accept="image/png,image/jpeg"></label>
          <button id="submit" type="submit">{T(f, "save")}</button>
        </form>
        """);

    /// <summary>
    /// The one key serves as both title and heading; the body stays empty.
    /// </summary>
    public static string Message(string lang, string key) => Page(new Form(lang, "", ""), key, "");

    /// <summary>
    /// The antiforgery check reads its token under this default field name, and the post handlers
    /// read "returnUrl", so renaming a field breaks them.
    /// </summary>
    private static string Hidden(Form f) =>
        $"""<input type="hidden" name="__RequestVerificationToken" value="{E(f.Antiforgery)}"><input type="hidden" name="returnUrl" value="{E(f.ReturnUrl)}"><input type="hidden" name="lang" value="{E(f.Lang)}">""";

    /// <summary>
    /// Keeps language and return URL when switching between sign-in and register. Escaping holds
    /// the return URL together: "/a?b=1&amp;c=2" becomes "%2Fa%3Fb%3D1%26c%3D2".
    /// </summary>
    private static string Link(Form f) => "lang=" + Uri.EscapeDataString(f.Lang) + "&returnUrl=" + Uri.EscapeDataString(f.ReturnUrl);

    /// <summary>
    /// The body must already be encoded; only the language, title and messages are encoded here.
    /// </summary>
    private static string Page(Form f, string titleKey, string body)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(E(f.Lang)).Append("\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>").Append(T(f, titleKey)).Append("</title>")
            .Append("<style>body{font-family:sans-serif;max-width:26em;margin:2em auto;padding:0 1em;background:#0b3d1e;color:#fff}")
            .Append("label{display:block;margin:.8em 0}input{display:block;width:100%;padding:.5em;margin-top:.3em;box-sizing:border-box}")
            .Append("button{padding:.6em 1.4em;margin-top:.6em}a{color:#9fe89f}.error{background:#a32;padding:.6em}.info{background:#274;padding:.6em}</style>")
            .Append("</head><body><h1>").Append(T(f, titleKey)).Append("</h1>\n");
        if (f.ErrorKey != null) html.Append("<p id=\"error\" class=\"error\">").Append(T(f, f.ErrorKey)).Append("</p>\n");
        if (f.InfoKey != null) html.Append("<p id=\"info\" class=\"info\">").Append(T(f, f.InfoKey)).Append("</p>\n");
        html.Append(body).Append("\n</body></html>\n");
        return html.ToString();
    }
}
