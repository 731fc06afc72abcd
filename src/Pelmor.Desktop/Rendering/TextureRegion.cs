using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Where a picture's pixels are: a texture and the rectangle of it (in texture coordinates) the
/// picture fills, the whole texture or a place in a shared atlas page.
/// </summary>
public sealed record TextureRegion(Texture2D Texture, float U0, float V0, float U1, float V1, int Width, int Height, bool Opaque)
{
    public static TextureRegion Whole(Texture2D texture, bool opaque) => new(texture, 0, 0, 1, 1, texture.Width, texture.Height, opaque);

    /// <summary>A coordinate on the picture (0..1 across it) as a coordinate on the texture.</summary>
    public XnaVector2 Map(System.Numerics.Vector2 uv) => new(U0 + uv.X * (U1 - U0), V0 + uv.Y * (V1 - V0));

    public XnaVector2 Map(float u, float v) => new(U0 + u * (U1 - U0), V0 + v * (V1 - V0));
}
