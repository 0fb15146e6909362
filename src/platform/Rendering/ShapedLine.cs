namespace PedalPeak.Platform.Rendering;

/// <summary>
/// One line of text after shaping, glyphs in drawing order (left to right). Positions are in size-1 units:
/// multiply by the text size for pixels or world units. Arrays are reused when the text changes.
/// </summary>
internal sealed class ShapedLine
{
    public int Count;
    public byte[] Face = new byte[16];
    public ushort[] Glyph = new ushort[16];
    /// <summary>Pen position of each glyph plus its shaping offset; Y grows downwards.</summary>
    public float[] X = new float[16], Y = new float[16];
    /// <summary>Index in the text of the first character each glyph came from.</summary>
    public int[] Cluster = new int[16];
    public float Width;

    public void Clear() { Count = 0; Width = 0; }

    public void Add(int face, uint glyph, float x, float y, int cluster)
    {
        if (Count == Face.Length)
        {
            int n = Count * 2;
            Array.Resize(ref Face, n); Array.Resize(ref Glyph, n);
            Array.Resize(ref X, n); Array.Resize(ref Y, n); Array.Resize(ref Cluster, n);
        }
        Face[Count] = (byte)face; Glyph[Count] = (ushort)glyph;
        X[Count] = x; Y[Count] = y; Cluster[Count] = cluster;
        Count++;
    }
}
