using CapsuleCats.Desktop.Rendering;

namespace CapsuleCats.Desktop.Tests;

/// <summary>How the renderer's quads are gathered and sent: corners in order, a draw call per texture, nothing lost when full.</summary>
public sealed class QuadBatchTests
{
    /// <summary>What the GL would have been handed: each send's corners and runs, copied.</summary>
    sealed class Recorder : IQuadTarget
    {
        public readonly List<(QuadVertex[] vertices, QuadRun[] runs)> Sends = new();

        public void Draw(ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<QuadRun> runs) => Sends.Add((vertices.ToArray(), runs.ToArray()));
    }

    // A quad whose corners carry its number, so order and loss show.
    static void Quad(QuadBatch batch, int n)
    {
        for (int k = 0; k < 4; k++) batch.Vertex(n, k, n * 10 + k, -n);
    }

    [Fact]
    public void A_quad_goes_out_as_its_four_corners_in_order_with_their_colours()
    {
        var gl = new Recorder();
        var batch = new QuadBatch(gl);
        batch.Texture(7);
        batch.Color(10, 20, 30, 40);
        batch.Vertex(0.25f, 0.5f, 100, 200);
        batch.Vertex(0.25f, 0.75f, 100, 260);
        batch.Color(1, 2, 3, 255);
        batch.Vertex(0.5f, 0.75f, 140, 260);
        batch.Vertex(0.5f, 0.5f, 140, 200);
        Assert.Empty(gl.Sends);
        batch.Flush();

        var (v, runs) = Assert.Single(gl.Sends);
        Assert.Equal([new QuadRun(7, 0, 1)], runs);
        Assert.Equal([(100f, 200f, 0.25f, 0.5f), (100f, 260f, 0.25f, 0.75f), (140f, 260f, 0.5f, 0.75f), (140f, 200f, 0.5f, 0.5f)], v.Select(p => (p.X, p.Y, p.U, p.V)));
        // The GL reads the colour as four bytes in memory: red first.
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, BitConverter.GetBytes(v[0].Rgba));
        Assert.Equal(new byte[] { 1, 2, 3, 255 }, BitConverter.GetBytes(v[3].Rgba));
        // Inside the 2D view's depth range, which runs from 0 to -1: on either plane a corner could be clipped.
        Assert.All(v, p => Assert.InRange(p.Z, -0.99f, -0.01f));
        Assert.Equal(0, batch.Pending);
    }

    [Theory]
    [InlineData("one texture throughout", new uint[] { 3, 3, 3 }, "3:0+3")]
    [InlineData("a change starts a draw call", new uint[] { 3, 3, 5, 5, 5 }, "3:0+2 5:2+3")]
    [InlineData("and coming back starts another", new uint[] { 3, 5, 3 }, "3:0+1 5:1+1 3:2+1")]
    [InlineData("every quad another", new uint[] { 1, 2, 3, 4 }, "1:0+1 2:1+1 3:2+1 4:3+1")]
    public void Texture_changes_split_a_batch_into_draw_calls_in_order(string why, uint[] textures, string expected)
    {
        var gl = new Recorder();
        var batch = new QuadBatch(gl);
        for (int i = 0; i < textures.Length; i++)
        {
            batch.Texture(textures[i]);
            Quad(batch, i);
        }
        batch.Flush();

        var (v, runs) = Assert.Single(gl.Sends);
        Assert.True(expected == string.Join(" ", runs.Select(r => $"{r.Texture}:{r.FirstQuad}+{r.Quads}")), why);
        Assert.Equal(Enumerable.Range(0, textures.Length), v.Where((_, k) => k % 4 == 0).Select(p => (int)p.U));
    }

    [Fact]
    public void A_full_batch_is_sent_before_the_next_quad_and_no_quad_is_lost_or_reordered()
    {
        var gl = new Recorder();
        var batch = new QuadBatch(gl, capacity: 2);
        batch.Texture(4);
        Quad(batch, 0);
        Quad(batch, 1);
        // Full, yet not sent until a quad more arrives.
        Assert.Empty(gl.Sends);
        Quad(batch, 2);
        batch.Texture(9);
        Quad(batch, 3);
        Quad(batch, 4);
        batch.Flush();

        Assert.Equal(3, gl.Sends.Count);
        Assert.Equal(Enumerable.Range(0, 5), gl.Sends.SelectMany(s => s.vertices).Select(p => (int)p.U).Where((_, k) => k % 4 == 0));
        Assert.All(gl.Sends.SelectMany(s => s.vertices).Select((p, k) => (p, k)), c => Assert.Equal(c.k % 4, (int)c.p.V));
        // The texture in use goes on into the next batch.
        Assert.Equal([new QuadRun(4, 0, 2)], gl.Sends[0].runs);
        Assert.Equal([new QuadRun(4, 0, 1), new QuadRun(9, 1, 1)], gl.Sends[1].runs);
        Assert.Equal([new QuadRun(9, 0, 1)], gl.Sends[2].runs);
    }

    [Fact]
    public void A_send_with_nothing_gathered_draws_nothing_and_the_texture_carries_over()
    {
        var gl = new Recorder();
        var batch = new QuadBatch(gl);
        batch.Flush();
        Assert.Empty(gl.Sends);
        batch.Texture(6);
        Quad(batch, 0);
        batch.Flush();
        batch.Flush();
        // Same texture as before the send: the new batch must still say which one it reads.
        Quad(batch, 1);
        batch.Flush();

        Assert.Equal(2, gl.Sends.Count);
        Assert.Equal([new QuadRun(6, 0, 1)], gl.Sends[1].runs);
        Assert.Equal(2, batch.Sent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16385)]
    public void A_batch_holds_what_16_bit_indices_reach(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new QuadBatch(new Recorder(), capacity));

    [Fact]
    public void Each_quad_is_two_triangles_wound_alike_over_its_own_corners()
    {
        var indices = GlQuadTarget.Indices(QuadBatch.DefaultCapacity);
        Assert.Equal(QuadBatch.DefaultCapacity * 6, indices.Length);
        // Corners as the renderer sends them: top left, bottom left, bottom right, top right.
        (float x, float y)[] corner = [(0, 0), (0, 1), (1, 1), (1, 0)];
        for (int q = 0; q < QuadBatch.DefaultCapacity; q++)
        {
            var own = indices.AsSpan(q * 6, 6).ToArray().Select(i => i - q * 4).ToArray();
            Assert.Equal([0, 1, 2, 3], own.Distinct().Order());
            float first = Winding(own[0], own[1], own[2]), second = Winding(own[3], own[4], own[5]);
            // Same sign: culling, were it on, would keep or drop both; together they cover the whole square.
            Assert.True(first * second > 0, $"quad {q}");
            Assert.Equal(1f, (MathF.Abs(first) + MathF.Abs(second)) / 2);
        }
        // The largest batch still fits 16-bit indices; one quad more does not.
        Assert.Equal(ushort.MaxValue, GlQuadTarget.Indices(16384).Max());
        Assert.Throws<ArgumentOutOfRangeException>(() => GlQuadTarget.Indices(16385));

        float Winding(int a, int b, int c) =>
            (corner[b].x - corner[a].x) * (corner[c].y - corner[a].y) - (corner[c].x - corner[a].x) * (corner[b].y - corner[a].y);
    }
}
