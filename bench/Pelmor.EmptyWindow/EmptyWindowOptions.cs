/*
 * Carries the run settings to EmptyWindowGame; a null Frames sets no limit.
 */
namespace Pelmor.EmptyWindow;

internal sealed class EmptyWindowOptions
{
    public int? Frames { get; set; }
    public bool FrameStats { get; set; }
    public bool NoVsync { get; set; }
    public int Sprites { get; set; }
}
