using System.Numerics;

namespace Quillby.Game.Content.Models;

/// <summary>
/// Where each painted part reads the livery textures. Texture row 0 is the top (v = 0).
/// <para>Body texture (512 × 256): rows 0..111 the fuselage's left side, nose at column 0; rows
/// 112..223 its right side, nose at the last column (so letters read the right way on both
/// sides); rows 224..239 the top of the wings and tailplanes, 240..255 their underside, root at
/// column 0 and leading edge at the band's first row. In each fuselage band the first row is the
/// top centre line and the last the bottom centre line.</para>
/// <para>Tail texture (256 × 128): columns 0..127 the fin's left face, leading edge first;
/// columns 128..255 its right face, trailing edge first; row 0 the fin's tip, row 127 its root.</para>
/// <para>The last <see cref="SwatchColumns"/> columns of the wing bands hold 8 × 8 swatches of plain
/// colour (<see cref="Swatch"/>): parts drawn with the body paint but coloured by their vertices
/// (glass, intakes, exhausts) read pure white there, and nacelles and spinners read the livery's
/// colours, so a livery swap repaints them too.</para>
/// </summary>
public static class LiveryLayout
{
    public const int BodyWidth = 512, BodyHeight = 256;
    public const int TailWidth = 256, TailHeight = 128;
    public const int SideRows = 112;
    public const int LeftSideTop = 0, RightSideTop = 112;
    public const int WingRows = 16;
    public const int WingTopRow = 224, WingBottomRow = 240;
    public const int FinFaceColumns = 128;
    public const int SwatchColumns = 16;
    public const int SwatchSize = 8;
    /// <summary>The share of the width the wing bands use before the swatches begin.</summary>
    public const float WingSpanU = (BodyWidth - SwatchColumns - 4) / (float)BodyWidth;

    /// <summary>The centre of a swatch's 8 × 8 block, so filtering never reaches a neighbour.</summary>
    public static Vector2 Swatch(LiverySwatch which)
    {
        int i = (int)which;
        int col = BodyWidth - SwatchColumns + (i & 1) * SwatchSize;
        int row = WingTopRow + (i >> 1) * SwatchSize;
        return new Vector2((col + SwatchSize * 0.5f) / BodyWidth, (row + SwatchSize * 0.5f) / BodyHeight);
    }

    /// <summary>Fuselage: <paramref name="t"/> 0 at the nose to 1 at the tail, <paramref name="down"/> 0 on the top centre line to 1 on the bottom one.</summary>
    public static Vector2 Fuselage(float t, float down, bool rightSide)
    {
        t = Math.Clamp(t, 0f, 1f);
        down = Math.Clamp(down, 0f, 1f);
        float u = rightSide ? 1f - t : t;
        int top = rightSide ? RightSideTop : LeftSideTop;
        return new Vector2((0.5f + u * (BodyWidth - 1)) / BodyWidth, (top + 0.5f + down * (SideRows - 1)) / BodyHeight);
    }

    /// <summary>Wings and tailplanes: <paramref name="span"/> 0 at the root to 1 at the tip, <paramref name="chord"/> 0 at the leading edge to 1 at the trailing edge.</summary>
    public static Vector2 Wing(float span, float chord, bool top)
    {
        span = Math.Clamp(span, 0f, 1f);
        chord = Math.Clamp(chord, 0f, 1f);
        int row = top ? WingTopRow : WingBottomRow;
        return new Vector2((0.5f + span * (BodyWidth * WingSpanU - 1)) / BodyWidth, (row + 0.5f + chord * (WingRows - 1)) / BodyHeight);
    }

    /// <summary>Fin: <paramref name="chord"/> 0 at the leading edge to 1 at the trailing edge, <paramref name="height"/> 0 at the root to 1 at the tip.</summary>
    public static Vector2 Fin(float chord, float height, bool rightFace)
    {
        chord = Math.Clamp(chord, 0f, 1f);
        height = Math.Clamp(height, 0f, 1f);
        float col = rightFace ? FinFaceColumns + 0.5f + (1f - chord) * (FinFaceColumns - 1) : 0.5f + chord * (FinFaceColumns - 1);
        return new Vector2(col / TailWidth, (0.5f + (1f - height) * (TailHeight - 1)) / TailHeight);
    }
}

/// <summary>The plain colour blocks of the body texture, in the order they are laid out.</summary>
public enum LiverySwatch
{
    /// <summary>Pure white: a part's vertex colours show unchanged.</summary>
    White,
    Base,
    Accent,
    Stripe,
    Tail,
    Dark,
    Metal,
    White2,
}
