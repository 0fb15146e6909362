using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A texture's smaller levels, made on the CPU at load: every level down to 1×1, each the 2×2 box average of the
/// one above, packed one after another as the upload wants them. Asking the driver to make them instead draws
/// into the texture, and a software rasteriser may go on treating a texture once drawn into as a render target:
/// it then finishes all queued drawing every time a later frame first samples it.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> × <paramref name="height"/> image has.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Level 0 (<paramref name="top"/>, <paramref name="channels"/> bytes a pixel) followed by every smaller level.</summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1 || top.Length < width * height * channels)
            throw new ArgumentException($"a {width}x{height} image of {channels} channels needs {width * height * channels} bytes, got {top.Length}");
        long total = 0;
        for (int w = width, h = height, i = LevelCount(width, height); i > 0; i--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var chain = new byte[total];
        top[..(width * height * channels)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        int dst = width * height * channels;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // An odd last row or column is left out of the level below; the clamp keeps a one-texel-wide level in range.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    int o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst; dst += dw * dh * channels; sw = dw; sh = dh;
        }
        return chain;
    }

    /// <summary>Uploads a chain from <see cref="Build"/> as one texture with all its levels (needs the window).</summary>
    public static Texture2D Upload(byte[] chain, int width, int height, PixelFormat format)
    {
        fixed (byte* p = chain)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = LevelCount(width, height), Format = format };
            return Raylib.LoadTextureFromImage(img);
        }
    }
}
