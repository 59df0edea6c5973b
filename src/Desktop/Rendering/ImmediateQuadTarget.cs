using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// A batch's quads through the library's own immediate calls and batch, where the GL gave no buffers of our
/// own: slower (several calls a corner), the same picture.
/// </summary>
public sealed class ImmediateQuadTarget : IQuadTarget
{
    const int RlQuads = 7;

    public void Draw(ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<QuadRun> runs)
    {
        foreach (var run in runs)
        {
            Rlgl.SetTexture(run.Texture);
            Rlgl.Begin(RlQuads);
            Rlgl.Normal3f(0, 0, 1);
            foreach (ref readonly var p in vertices.Slice(run.FirstQuad * 4, run.Quads * 4))
            {
                Rlgl.Color4ub((byte)p.Rgba, (byte)(p.Rgba >> 8), (byte)(p.Rgba >> 16), (byte)(p.Rgba >> 24));
                Rlgl.TexCoord2f(p.U, p.V);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }
}
