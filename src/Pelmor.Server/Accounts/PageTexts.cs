/*
 * Chooses the language of the account pages and supplies their wording from two parallel tables.
 * FromRequest takes the first non-empty language hint of a request and hands it to Pick, which
 * reduces it to "tr" or "en"; that code then goes to Get with a text key. Keys also travel as
 * results: ProfilePhoto refuses an upload with "photo_kind" or "photo_large", which are looked up
 * here. The tables are filled once and only read afterwards, so requests share them without a
 * lock.
 */
namespace Pelmor.Server.Accounts;

/// <summary>The texts of the account pages in English and Turkish, by key.</summary>
public static class PageTexts
{
    /// <summary>
    /// Also the fallback for a key the Turkish table lacks, so a new text belongs here first. The
    /// limits are plain wording: "2 MB and 2048 pixels" repeats ProfilePhoto.MaxBytes and MaxSide
    /// and has to change with them, in both languages.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        ["sign_in_title"] = "Sign in to Pelmor",
        ["register_title"] = "Create a Pelmor account",
        ["profile_title"] = "Your Pelmor profile",
        ["email"] = "E-mail",
        ["password"] = "Password",
        ["display_name"] = "Name shown in the game",
        ["photo"] = "Photo (PNG or JPEG, up to 2 MB and 2048 pixels a side)",
        ["sign_in"] = "Sign in",
        ["register"] = "Create account",
        ["save"] = "Save",
        ["no_account"] = "No account yet?",
        ["have_account"] = "Already have an account?",
        ["saved"] = "Your profile is saved.",
        ["signed_in_done"] = "You are signed in. You can close this page and go back to the game.",
        ["signed_out_done"] = "You are signed out of Pelmor.",
        ["email_missing"] = "Please enter your e-mail address.",
        ["email_invalid"] = "This is not an e-mail address.",
        ["email_taken"] = "An account with this e-mail address already exists. Sign in instead.",
        ["password_missing"] = "Please enter your password.",
        ["password_short"] = "The password needs at least 8 characters.",
        ["password_long"] = "The password may have at most 128 characters.",
        ["wrong_password"] = "The e-mail address or the password is wrong.",
        ["name_missing"] = "Please enter the name to show in the game.",
        ["name_long"] = "The name may have at most 40 characters.",
        ["name_invalid"] = "The name may not contain control characters.",
        ["photo_kind"] = "The photo must be a PNG or JPEG picture.",
        ["photo_large"] = "The photo is too large: at most 2 MB and 2048 pixels a side.",
        ["too_many"] = "Too many tries. Please wait a minute and try again.",
        ["form_expired"] = "The form has expired. Please try again.",
    };

    /// <summary>
    /// Holds the same keys as the English table; one added only there would show its English text
    /// on a Turkish page.
    /// </summary>
    private static readonly Dictionary<string, string> Turkish = new()
    {
        ["sign_in_title"] = "Pelmor'a giriş yap",
        ["register_title"] = "Pelmor hesabı oluştur",
        ["profile_title"] = "Pelmor profilin",
        ["email"] = "E-posta",
        ["password"] = "Şifre",
        ["display_name"] = "Oyunda görünen ad",
        ["photo"] = "Fotoğraf (PNG veya JPEG, en çok 2 MB ve kenar başına 2048 piksel)",
        ["sign_in"] = "Giriş yap",
        ["register"] = "Hesap oluştur",
        ["save"] = "Kaydet",
        ["no_account"] = "Henüz hesabın yok mu?",
        ["have_account"] = "Zaten hesabın var mı?",
        ["saved"] = "Profilin kaydedildi.",
        ["signed_in_done"] = "Giriş yaptın. Bu sayfayı kapatıp oyuna dönebilirsin.",
        ["signed_out_done"] = "Pelmor'dan çıkış yaptın.",
        ["email_missing"] = "Lütfen e-posta adresini gir.",
        ["email_invalid"] = "Bu bir e-posta adresi değil.",
        ["email_taken"] = "Bu e-posta adresiyle bir hesap zaten var. Giriş yapmayı dene.",
        ["password_missing"] = "Lütfen şifreni gir.",
        ["password_short"] = "Şifre en az 8 karakter olmalı.",
        ["password_long"] = "Şifre en çok 128 karakter olabilir.",
        ["wrong_password"] = "E-posta adresi ya da şifre yanlış.",
        ["name_missing"] = "Lütfen oyunda görünecek adı gir.",
        ["name_long"] = "Ad en çok 40 karakter olabilir.",
        ["name_invalid"] = "Ad kontrol karakteri içeremez.",
        ["photo_kind"] = "Fotoğraf PNG veya JPEG olmalı.",
        ["photo_large"] = "Fotoğraf çok büyük: en çok 2 MB ve kenar başına 2048 piksel.",
        ["too_many"] = "Çok fazla deneme. Lütfen bir dakika bekleyip tekrar dene.",
        ["form_expired"] = "Formun süresi doldu. Lütfen tekrar dene.",
    };

    /// <summary>"tr" for Turkish, anything else English.</summary>
    public static string Pick(string? ui) => ui != null && ui.StartsWith("tr", StringComparison.OrdinalIgnoreCase) ? "tr" : "en";

    /// <summary>
    /// The language is compared exactly, so pass what Pick returned: "tr-TR" would get English
    /// here. A key in neither table comes back as itself.
    /// </summary>
    public static string Get(string lang, string key) =>
        (lang == "tr" ? Turkish : English).TryGetValue(key, out var text) ? text : English.GetValueOrDefault(key, key);

    /// <summary>The page language: the "lang" or "ui_locales" of the address, else the browser's first language.</summary>
    public static string FromRequest(HttpRequest request)
    {
        // The first non-empty hint decides, even an unsupported one: lang=de gives English
        // although the browser may prefer Turkish.
        string? asked = request.Query["lang"];
        // May list several languages separated by spaces; Pick sees only the beginning, so "de tr"
        // gives English.
        if (string.IsNullOrEmpty(asked)) asked = request.Query["ui_locales"];
        // The content type is checked first because reading Form throws on a request that carries
        // no form.
        if (string.IsNullOrEmpty(asked) && request.HasFormContentType) asked = request.Form["lang"];
        // The whole header is passed on and its q weights are not read: "tr-TR,tr;q=0.9,en;q=0.8"
        // gives Turkish, "en-US,tr;q=0.9" English. Without the header the text is empty and Pick
        // answers "en".
        if (string.IsNullOrEmpty(asked)) asked = request.Headers.AcceptLanguage.ToString();
        return Pick(asked);
    }
}
