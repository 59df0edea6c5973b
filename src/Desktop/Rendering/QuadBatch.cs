using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>One corner of a quad as the GL reads it: a point of the screen, its place in the texture, its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct QuadVertex
{
    public float X, Y, Z, U, V;
    // Red in the lowest byte: the bytes lie in memory as the GL reads them.
    public uint Rgba;

    public const int Size = 24;
}

/// <summary>A stretch of a batch's quads that read one texture: one draw call.</summary>
public readonly record struct QuadRun(uint Texture, int FirstQuad, int Quads);

/// <summary>Where a batch's quads go when it is sent.</summary>
public interface IQuadTarget
{
    void Draw(ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<QuadRun> runs);

    /// <summary>The program the next batches are drawn with, and its uniform places as the library found them.</summary>
    void Use(uint program, nint locs) { }
}

/// <summary>
/// The frame's quads, gathered in memory of our own and handed to the GL in one go when something the quads
/// share changes (program, blending, clip) or the memory is full. A corner is a write to an array, where the
/// library's immediate calls cost several calls into native code a corner; the quads keep their order, and a
/// change of texture within a batch only starts another draw call.
/// </summary>
public sealed class QuadBatch
{
    /// <summary>Quads a batch holds; the corners are indexed with 16 bits, so at most 16384.</summary>
    public const int DefaultCapacity = 4096;

    readonly QuadVertex[] _vertices;
    readonly QuadRun[] _runs;
    readonly IQuadTarget _target;
    int _count, _runCount, _runStart;
    uint _texture, _color = uint.MaxValue;
    // The run in progress reads this texture; uint.MaxValue before any quad.
    uint _runTexture = uint.MaxValue;

    public QuadBatch(IQuadTarget target, int capacity = DefaultCapacity)
    {
        if (capacity < 1 || capacity > 16384) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a batch holds 1 to 16384 quads");
        _target = target;
        _vertices = new QuadVertex[capacity * 4];
        // Every quad may read another texture than the one before.
        _runs = new QuadRun[capacity];
    }

    public int Capacity => _vertices.Length / 4;

    /// <summary>Corners gathered and not yet sent.</summary>
    public int Pending => _count;

    /// <summary>Batches sent so far (each is one upload and a draw call per run).</summary>
    public int Sent { get; private set; }

    /// <summary>The texture the next quads read.</summary>
    public void Texture(uint texture) => _texture = texture;

    /// <summary>The colour of the next corners, as bytes.</summary>
    public void Color(byte r, byte g, byte b, byte a) => _color = r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>One corner; every four make a quad, drawn as two triangles (first, second, third; first, third, fourth).</summary>
    public void Vertex(float u, float v, float x, float y)
    {
        if ((_count & 3) == 0)
        {
            if (_count == _vertices.Length) Flush();
            if (_texture != _runTexture) StartRun();
        }
        ref var p = ref _vertices[_count++];
        p.X = x;
        p.Y = y;
        // Inside the 2D view's depth range (its near and far planes are at 0 and -1).
        p.Z = -0.5f;
        p.U = u;
        p.V = v;
        p.Rgba = _color;
    }

    void StartRun()
    {
        CloseRun();
        _runTexture = _texture;
        _runStart = _count / 4;
    }

    void CloseRun()
    {
        int quads = _count / 4 - _runStart;
        if (quads > 0) _runs[_runCount++] = new QuadRun(_runTexture, _runStart, quads);
    }

    /// <summary>Sends the whole quads gathered; a quad begun and not finished is dropped.</summary>
    public void Flush()
    {
        _count &= ~3;
        if (_count == 0)
        {
            _runTexture = uint.MaxValue;
            return;
        }
        CloseRun();
        _target.Draw(_vertices.AsSpan(0, _count), _runs.AsSpan(0, _runCount));
        Sent++;
        _count = 0;
        _runCount = 0;
        _runStart = 0;
        _runTexture = uint.MaxValue;
    }
}
