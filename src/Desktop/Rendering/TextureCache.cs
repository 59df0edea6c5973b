using Raylib_cs;
using Sprite = CapsuleCats.Engine.Sprite;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>Loads each sprite's texture once, with bilinear filtering and mipmaps for smooth down-scaling.</summary>
public sealed class TextureCache : IDisposable
{
    readonly List<Texture2D> _loaded = new();

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.BackendHandle is Texture2D t) return t;
        var tex = Raylib.LoadTexture(sprite.path);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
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
