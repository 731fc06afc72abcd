namespace Pelmor.Game.Progress;

/// <summary>
/// The six settings of the save-file cipher. They are settings of the build: a file can only be
/// read by a build with the same pass phrase, salt and initial vector, so the defaults below are
/// fixed for good. A build that must use its own values installs them in
/// <see cref="GameStateUtil.cipherSettings"/> before the state is loaded.
/// </summary>
public sealed record SaveFileCipherSettings
{
    /// <summary>13 ASCII characters.</summary>
    public string passPhrase { get; init; } = "Pelm0r!Kick13";
    /// <summary>12 ASCII characters.</summary>
    public string saltValue { get; init; } = "GrassSalt#12";
    public string hashAlgorithm { get; init; } = "SHA256";
    public int passwordIterations { get; init; } = 2;
    /// <summary>16 ASCII characters; the same vector for every save, so equal JSON gives an equal file.</summary>
    public string initVector { get; init; } = "Pelmor@Pitch#16!";
    /// <summary>Key size in bits.</summary>
    public int keySize { get; init; } = 256;

    public static SaveFileCipherSettings Default { get; } = new();

    public string Encrypt(string plainText) =>
        RijndaelAlgorithm.Encrypt(plainText, passPhrase, saltValue, hashAlgorithm, passwordIterations, initVector, keySize);

    public string Decrypt(string cipherText) =>
        RijndaelAlgorithm.Decrypt(cipherText, passPhrase, saltValue, hashAlgorithm, passwordIterations, initVector, keySize);
}
