using System.Runtime.InteropServices;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Draws a batch's quads with the program in use: one vertex buffer of interleaved corners (position, texture
/// place, colour: what the library's vertex shader reads, at its attribute places), indices made once, and a
/// draw call per texture. The view is the library's, read at each send, so a picture drawn into a texture and
/// one drawn to the screen both come out where the library's own drawing would put them.
/// </summary>
public sealed unsafe partial class GlQuadTarget : IQuadTarget, IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // The library's vertex shader reads its inputs at these places, in every program made with it.
    const uint PositionAt = 0, TexCoordAt = 1, ColorAt = 3;

    readonly uint _vao, _vbo, _ebo;
    readonly int _capacity;
    uint _program;
    int* _locs;

    public GlQuadTarget(int capacity)
    {
        _capacity = capacity;
        var indices = Indices(capacity);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * QuadVertex.Size, true);
        Rlgl.SetVertexAttribute(PositionAt, 3, GlFloat, false, QuadVertex.Size, 0);
        Rlgl.EnableVertexAttribute(PositionAt);
        Rlgl.SetVertexAttribute(TexCoordAt, 2, GlFloat, false, QuadVertex.Size, 12);
        Rlgl.EnableVertexAttribute(TexCoordAt);
        Rlgl.SetVertexAttribute(ColorAt, 4, GlUnsignedByte, true, QuadVertex.Size, 20);
        Rlgl.EnableVertexAttribute(ColorAt);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Use(Rlgl.GetShaderIdDefault(), (nint)Rlgl.GetShaderLocsDefault());
    }

    /// <summary>
    /// Each quad's corners as two triangles, both wound as the corners go: first, second, third and first, third,
    /// fourth, so that the two meet along the first corner's diagonal.
    /// </summary>
    public static ushort[] Indices(int quads)
    {
        if (quads < 0 || quads * 4 > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(quads), quads, "16-bit indices reach 16384 quads");
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        return indices;
    }

    /// <summary>Whether the GL gave the buffers (without them nothing can be drawn this way).</summary>
    public bool Valid => _vao != 0 && _vbo != 0 && _ebo != 0;

    public void Use(uint program, nint locs)
    {
        _program = program;
        _locs = (int*)locs;
    }

    public void Draw(ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<QuadRun> runs)
    {
        if (vertices.Length > _capacity * 4) throw new ArgumentException("more corners than the buffer holds", nameof(vertices));
        Rlgl.EnableShader(_program);
        // As the library sends its own batches: the view, a white diffuse colour and the first texture unit. A
        // program keeps its values, so one of our own is only told what changed since its last batch; the library's
        // own program is told every time, as the library's own drawing changes its values too.
        var mvp = MatrixMultiply(GetModelview(), GetProjection());
        bool own = _program != Rlgl.GetShaderIdDefault();
        int known = own ? Known(_program) : -1;
        if (known < 0 || !_views[known].View.Same(mvp))
        {
            SetUniformMatrix(_locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            int samplerLoc = _locs[(int)ShaderLocationIndex.MapAlbedo];
            if (samplerLoc >= 0)
            {
                int unit = 0;
                Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
            }
            if (own) Remember(_program, mvp);
        }
        int colorLoc = _locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc >= 0)
        {
            var white = stackalloc float[] { 1, 1, 1, 1 };
            Rlgl.SetUniform(colorLoc, white, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.EnableVertexArray(_vao);
        fixed (QuadVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length * QuadVertex.Size, 0);
        Rlgl.ActiveTextureSlot(0);
        foreach (var run in runs)
        {
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.FirstQuad * 6, run.Quads * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
    }

    // The view each of our programs was last given.
    readonly (uint Program, ViewMatrix View)[] _views = new (uint, ViewMatrix)[8];
    int _viewCount;

    int Known(uint program)
    {
        for (int i = 0; i < _viewCount; i++) if (_views[i].Program == program) return i;
        return -1;
    }

    void Remember(uint program, ViewMatrix view)
    {
        int i = Known(program);
        if (i < 0)
        {
            // More programs than places: start again (each is told its view anew).
            if (_viewCount == _views.Length) _viewCount = 0;
            i = _viewCount++;
        }
        _views[i] = (program, view);
    }

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
    }

    /// <summary>The library's 4x4 matrix as it passes between its calls (never read here, only handed on).</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct ViewMatrix
    {
        public fixed float M[16];

        public readonly bool Same(in ViewMatrix other)
        {
            for (int i = 0; i < 16; i++) if (M[i] != other.M[i]) return false;
            return true;
        }
    }

    [LibraryImport("raylib", EntryPoint = "rlGetMatrixModelview")]
    private static partial ViewMatrix GetModelview();

    [LibraryImport("raylib", EntryPoint = "rlGetMatrixProjection")]
    private static partial ViewMatrix GetProjection();

    [LibraryImport("raylib", EntryPoint = "MatrixMultiply")]
    private static partial ViewMatrix MatrixMultiply(ViewMatrix left, ViewMatrix right);

    [LibraryImport("raylib", EntryPoint = "rlSetUniformMatrix")]
    private static partial void SetUniformMatrix(int location, ViewMatrix matrix);
}
