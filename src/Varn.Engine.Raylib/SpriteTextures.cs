/*
 * Keeps a GPU texture for each sprite the window's painters ask for and uploads it again only when
 * the sprite's version or wrap mode has changed. Get looks for the Entry on the sprite itself,
 * then in Foreign when something else holds that handle, and on a mismatch calls Upload, which
 * tries the sprite's pixels, then its content file, then falls back to raylib's white texture. The
 * calls reach OpenGL, so they belong on the thread that owns the window's context. UnloadAll frees
 * the textures and has to run while that window is still open.
 */
using static Raylib_cs.Raylib;

namespace Varn.Engine.Raylib;

/// <summary>
/// Sprites as textures: made on first use from the sprite's pixels (or its PNG), made again when the sprite
/// changes, smoothed with mipmaps. Fully transparent pixels take the colour of their visible neighbours before
/// upload, so filtered edges do not darken. Any painter of the window may ask here for a sprite's texture.
/// </summary>
internal static class SpriteTextures
{
    /// <summary>
    /// Keyed by reference, so two sprites that compare equal still keep separate textures.
    /// </summary>
    private static readonly Dictionary<Sprite, Entry> Foreign = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Lets UnloadAll reach textures whose entry is otherwise held only by a sprite.
    /// </summary>
    private static readonly List<Entry> Loaded = new();

    /// <summary>raylib's 1x1 white texture: a surface drawn with no texture.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public static Texture2D Get(Sprite? sprite)
    {
        if (sprite is null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            return White;
        }

        var entry = sprite.BackendHandle as Entry;
        if (entry is null && sprite.BackendHandle is not null)
        {
            // another part of the backend owns the handle; keep ours beside it
            Foreign.TryGetValue(sprite, out entry);
        }

        // Wrap is compared as well because Upload sets it on the texture itself.
        if (entry is not null && entry.Version == sprite.Version && entry.Wrap == sprite.Wrap)
        {
            return entry.Texture;
        }

        // A failed upload comes back as White and is stored under the current version, so it is
        // not tried again until the version or wrap changes.
        var texture = Upload(sprite);
        if (entry is null)
        {
            entry = new Entry();
            Loaded.Add(entry);
            if (sprite.BackendHandle is null)
            {
                sprite.BackendHandle = entry;
            }
            else
            {
                Foreign[sprite] = entry;
            }
        }
        else if (entry.Texture.Id != 0 && entry.Texture.Id != Rlgl.GetTextureIdDefault())
        {
            // Only a texture made here is freed: the white one belongs to raylib, and id 0 stands
            // for none.
            UnloadTexture(entry.Texture);
        }

        entry.Texture = texture;

        // painting can move the version on, so read it after the upload
        entry.Version = sprite.Version;
        entry.Wrap = sprite.Wrap;
        return texture;
    }

    public static void UnloadAll()
    {
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var entry in Loaded)
        {
            if (entry.Texture.Id != 0 && entry.Texture.Id != white)
            {
                UnloadTexture(entry.Texture);
            }

            // A sprite may still hold this entry. Version -1 differs from any version of zero or
            // more, so the next Get uploads again, and the cleared id keeps it from unloading a
            // dead texture.
            entry.Texture = default;
            entry.Version = -1;
        }

        Loaded.Clear();
        Foreign.Clear();
    }

    private static unsafe Texture2D Upload(Sprite sprite)
    {
        Texture2D texture;
        var pixels = sprite.Pixels;
        if (pixels is not null)
        {
            var bytes = ToBytes(pixels, sprite.Width, sprite.Height);
            fixed (byte* data = bytes)
            {
                // The image only borrows the pinned array, so it must not outlive the fixed block
                // or go to UnloadImage, which would free memory raylib did not allocate.
                var image = new Image
                {
                    Data = data,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = LoadTextureFromImage(image);
            }
        }
        else if (sprite.ContentPath is { } path && File.Exists(Path.Combine(Resources.ContentRoot, path)))
        {
            // The file's pixels go up as they are, without the colour spreading of ToBytes.
            texture = LoadTexture(Path.Combine(Resources.ContentRoot, path));
        }
        else
        {
            return White;
        }

        if (texture.Id == 0)
        {
            Log.Warning("The texture of sprite " + sprite.Name + " could not be made");
            return White;
        }

        // Mipmaps come first: trilinear filtering blends between levels, and raylib reads the
        // level count this call writes into the texture.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, sprite.Wrap == SpriteWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    /// <summary>RGBA bytes, with the colour of each invisible pixel taken from visible neighbours (a few passes out).</summary>
    private static byte[] ToBytes(Color[] pixels, int width, int height)
    {
        var bytes = new byte[width * height * 4];
        var known = new bool[width * height];
        // There must be no more pixels than width * height, or the writes run past the arrays.
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[(i * 4) + 0] = Byte(c.R);
            bytes[(i * 4) + 1] = Byte(c.G);
            bytes[(i * 4) + 2] = Byte(c.B);
            bytes[(i * 4) + 3] = Byte(c.A);
            // Visibility is judged after rounding, so an alpha of 0.001 becomes 0 and counts as
            // invisible.
            known[i] = bytes[(i * 4) + 3] > 0;
        }

        var next = new bool[known.Length];
        // Each pass carries colour one pixel further, diagonals included, so it reaches at most
        // four pixels from a visible one. Alpha stays 0.
        for (int pass = 0; pass < 4; pass++)
        {
            // Reads go to known and marks to next, so a pixel filled in this pass does not feed
            // its neighbours until the following one.
            Array.Copy(known, next, known.Length);
            bool any = false;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width) + x;
                    if (known[i])
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // The cast turns -1 into a huge number, so one comparison rejects both
                            // sides.
                            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                            {
                                continue;
                            }

                            int j = (ny * width) + nx;
                            if (known[j])
                            {
                                r += bytes[j * 4];
                                g += bytes[(j * 4) + 1];
                                b += bytes[(j * 4) + 2];
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        // A plain mean, cut to a whole number: reds 200 and 101 give 301 / 2 =
                        // 150.
                        bytes[i * 4] = (byte)(r / n);
                        bytes[(i * 4) + 1] = (byte)(g / n);
                        bytes[(i * 4) + 2] = (byte)(b / n);
                        next[i] = true;
                        any = true;
                    }
                }
            }

            (known, next) = (next, known);
            // Nothing was filled, so a further pass would find nothing either.
            if (!any)
            {
                break;
            }
        }

        return bytes;
    }

    /// <summary>
    /// Maps 0..1 to 0..255 and clamps what lies outside: 0.5 gives 127.5, rounded to the even 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version = -1;
        public SpriteWrap Wrap;
    }
}
