using Raylib_cs;
using Sprite = CapsuleCats.Engine.Sprite;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Loads each sprite's texture once, with mipmaps for smooth down-scaling. Filtering is bilinear within the
/// nearest mip level: blending two levels (trilinear) looks the same at the game's steady scales and costs
/// software GL a good share of its frame.
/// </summary>
public sealed class TextureCache : IDisposable
{
    readonly List<Texture2D> _loaded = new();

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.BackendHandle is Texture2D t) return t;
        var tex = Raylib.LoadTexture(sprite.path);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        sprite.BackendHandle = tex;
        _loaded.Add(tex);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _loaded) Raylib.UnloadTexture(t);
        _loaded.Clear();
    }
}
