using System.Numerics;
using System.Text;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// raylib's own shading with one step added: each colour is changed as a <see cref="DimPlan"/> says before
/// it blends. With it, the layers under a panel's dimming or a tutorial mask are drawn dimmed and the
/// overlay itself is not drawn: a whole screen less to shade. Where the shader cannot be built the renderer
/// draws the overlays as they are.
/// </summary>
public sealed unsafe class DimShader : IDisposable
{
    // The cut-out's cover is the same smooth step of the distance from its rounded outline as ImageHole.Cover.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 beforeTint;
        uniform vec4 holeRect;
        uniform vec2 holeShape;
        uniform vec4 holeColor;
        uniform vec4 afterTint;
        out vec4 finalColor;
        float cover()
        {
            vec2 halfSize = (holeRect.zw - holeRect.xy)*0.5;
            float r = clamp(holeShape.x, 0.0, min(halfSize.x, halfSize.y));
            vec2 q = abs(gl_FragCoord.xy - (holeRect.xy + holeRect.zw)*0.5) - halfSize + r;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            if (d <= 0.0) return 0.0;
            if (holeShape.y <= 0.0) return 1.0;
            float t = clamp(d/holeShape.y, 0.0, 1.0);
            return t*t*(3.0 - 2.0*t);
        }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord)*colDiffuse*fragColor;
            vec3 rgb = c.rgb*beforeTint.a + beforeTint.rgb;
            if (holeRect.z >= holeRect.x) rgb = mix(rgb, holeColor.rgb, holeColor.a*cover());
            rgb = rgb*afterTint.a + afterTint.rgb;
            finalColor = vec4(rgb, c.a);
        }
        """;

    readonly Shader _shader;
    readonly int _before, _holeRect, _holeShape, _holeColor, _after;
    DimPlan _current = DimPlan.None;
    bool _active;

    public DimShader()
    {
        var source = Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = source) _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        Usable = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Usable) return;
        _before = Raylib.GetShaderLocation(_shader, "beforeTint");
        _holeRect = Raylib.GetShaderLocation(_shader, "holeRect");
        _holeShape = Raylib.GetShaderLocation(_shader, "holeShape");
        _holeColor = Raylib.GetShaderLocation(_shader, "holeColor");
        _after = Raylib.GetShaderLocation(_shader, "afterTint");
        Usable = _before >= 0 && _holeRect >= 0 && _holeShape >= 0 && _holeColor >= 0 && _after >= 0;
    }

    /// <summary>Whether the shader was built (else overlays are drawn as quads).</summary>
    public bool Usable { get; }

    /// <summary>Sends what is drawn so far under the old plan, then takes the new one (the shader starts with the first).</summary>
    public void Set(DimPlan plan)
    {
        if (_active && plan == _current) return;
        if (!_active)
        {
            Raylib.BeginShaderMode(_shader);
            _active = true;
        }
        else Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _before, Tint(plan.Before), ShaderUniformDataType.Vec4);
        var r = plan.Hole.Rect;
        var rect = plan.HasHole ? new Vector4(r.xMin, r.yMin, r.xMax, r.yMax) : new Vector4(1, 1, 0, 0);
        Raylib.SetShaderValue(_shader, _holeRect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _holeShape, new Vector2(plan.Hole.Radius, plan.Hole.Feather), ShaderUniformDataType.Vec2);
        var c = plan.HoleColor;
        Raylib.SetShaderValue(_shader, _holeColor, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _after, Tint(plan.After), ShaderUniformDataType.Vec4);
        _current = plan;
    }

    static Vector4 Tint(DimTint t) => new(t.AddR, t.AddG, t.AddB, t.Keep);

    /// <summary>Back to raylib's own shader, if this one was in use.</summary>
    public void End()
    {
        if (!_active) return;
        Raylib.EndShaderMode();
        _active = false;
    }

    public void Dispose()
    {
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
    }
}
