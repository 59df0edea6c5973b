using System.Numerics;
using System.Text;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// raylib's own shading with one step added: each colour is changed as a <see cref="DimPlan"/> says before
/// it blends. With it, the layers under a panel's dimming or a tutorial mask are drawn dimmed and the
/// overlay itself is not drawn: a whole screen less to shade. Two programs, since software GL runs every
/// instruction for every pixel: a plain dimming is one multiply-add, only a cut-out measures each pixel's
/// distance from it; layers under no overlay keep raylib's own shader. Where the programs cannot be built
/// the renderer draws the overlays as they are.
/// </summary>
public sealed unsafe class DimShader : IDisposable
{
    // raylib's own inputs, and the change before a cut-out (or the only one).
    const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 beforeTint;
        out vec4 finalColor;

        """;

    const string Plain = Head + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord)*colDiffuse*fragColor;
            finalColor = vec4(c.rgb*beforeTint.a + beforeTint.rgb, c.a);
        }
        """;

    // The cut-out's cover is the same smooth step of the distance from its rounded outline as ImageHole.Cover.
    const string Holed = Head + """
        uniform vec4 holeRect;
        uniform vec2 holeShape;
        uniform vec4 holeColor;
        uniform vec4 afterTint;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord)*colDiffuse*fragColor;
            vec3 rgb = c.rgb*beforeTint.a + beforeTint.rgb;
            vec2 halfSize = (holeRect.zw - holeRect.xy)*0.5;
            vec2 box = abs(gl_FragCoord.xy - (holeRect.xy + holeRect.zw)*0.5) - halfSize;
            float cover = 1.0;
            // Away from the cut-out (most of the screen) the full measure is skipped.
            if (max(box.x, box.y) < holeShape.y)
            {
                float r = clamp(holeShape.x, 0.0, min(halfSize.x, halfSize.y));
                vec2 q = box + r;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                float t = clamp(d/max(holeShape.y, 1e-4), 0.0, 1.0);
                cover = t*t*(3.0 - 2.0*t);
            }
            rgb = mix(rgb, holeColor.rgb, holeColor.a*cover);
            finalColor = vec4(rgb*afterTint.a + afterTint.rgb, c.a);
        }
        """;

    readonly Shader _plain, _holed;
    readonly int _plainBefore, _before, _holeRect, _holeShape, _holeColor, _after;
    DimPlan _current = DimPlan.None;
    int _active; // 0 raylib's own, 1 plain, 2 holed

    public DimShader()
    {
        _plain = Load(Plain);
        _holed = Load(Holed);
        Usable = Valid(_plain) && Valid(_holed);
        if (!Usable) return;
        _plainBefore = Raylib.GetShaderLocation(_plain, "beforeTint");
        _before = Raylib.GetShaderLocation(_holed, "beforeTint");
        _holeRect = Raylib.GetShaderLocation(_holed, "holeRect");
        _holeShape = Raylib.GetShaderLocation(_holed, "holeShape");
        _holeColor = Raylib.GetShaderLocation(_holed, "holeColor");
        _after = Raylib.GetShaderLocation(_holed, "afterTint");
        Usable = _plainBefore >= 0 && _before >= 0 && _holeRect >= 0 && _holeShape >= 0 && _holeColor >= 0 && _after >= 0;
    }

    static Shader Load(string fragment)
    {
        var source = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = source) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    static bool Valid(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Whether the programs were built (else overlays are drawn as quads).</summary>
    public bool Usable { get; }

    /// <summary>Sends what is drawn so far under the old plan, then takes the new one.</summary>
    public void Set(DimPlan plan)
    {
        if (plan == _current && _active == Want(plan)) return;
        int want = Want(plan);
        if (want == 0)
        {
            End();
            _current = plan;
            return;
        }
        var shader = want == 1 ? _plain : _holed;
        // Changing program sends the batch; changing values within one must send it first.
        if (_active == want) Rlgl.DrawRenderBatchActive();
        else Raylib.BeginShaderMode(shader);
        _active = want;
        _current = plan;
        if (want == 1)
        {
            // Plain overlays make one change.
            Raylib.SetShaderValue(_plain, _plainBefore, Tint(plan.Before.Then(plan.After)), ShaderUniformDataType.Vec4);
            return;
        }
        Raylib.SetShaderValue(_holed, _before, Tint(plan.Before), ShaderUniformDataType.Vec4);
        var r = plan.Hole.Rect;
        Raylib.SetShaderValue(_holed, _holeRect, new Vector4(r.xMin, r.yMin, r.xMax, r.yMax), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_holed, _holeShape, new Vector2(plan.Hole.Radius, plan.Hole.Feather), ShaderUniformDataType.Vec2);
        var c = plan.HoleColor;
        Raylib.SetShaderValue(_holed, _holeColor, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_holed, _after, Tint(plan.After), ShaderUniformDataType.Vec4);
    }

    static int Want(DimPlan plan) => plan.IsNone ? 0 : plan.HasHole ? 2 : 1;

    static Vector4 Tint(DimTint t) => new(t.AddR, t.AddG, t.AddB, t.Keep);

    /// <summary>Back to raylib's own shader.</summary>
    public void End()
    {
        if (_active == 0) return;
        Raylib.EndShaderMode();
        _active = 0;
        _current = DimPlan.None;
    }

    public void Dispose()
    {
        if (Valid(_plain)) Raylib.UnloadShader(_plain);
        if (Valid(_holed)) Raylib.UnloadShader(_holed);
    }
}
