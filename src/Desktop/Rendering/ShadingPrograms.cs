using System.Numerics;
using System.Text;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// The renderer's programs. Software GL shades a texture times the vertex colour, or the vertex colour alone,
/// on a fast fixed-point path; anything more (raylib's own shader multiplies in a uniform colour too) sends
/// every pixel down the general path at several times the cost. So pictures use <c>Base</c>, flat rectangles
/// large enough to pay for the switch use <c>Flat</c> (no texture read at all), pictures under a panel's
/// dimming use <c>Dimmed</c> (each colour changed as the overlay would change it, so the overlay is not drawn:
/// a screen less to shade), a tutorial mask's soft cut-out, a small rectangle, uses <c>Cover</c>, and a text
/// picture is stored from its canvas with <c>Unpremultiplied</c>. Where a
/// program cannot be built, raylib's own shader draws instead (overlays are then drawn as they are, a cut-out
/// with a hard edge).
/// </summary>
public sealed unsafe class ShadingPrograms : IDisposable
{
    const string BaseSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord)*fragColor;
        }
        """;

    const string FlatSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    const string DimmedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord)*fragColor;
            finalColor = vec4(c.rgb*tint.a + tint.rgb, c.a);
        }
        """;

    // The cut-out's cover is the same smooth step of the distance from its rounded outline as ImageHole.Cover.
    const string CoverSource = """
        #version 330
        in vec4 fragColor;
        uniform vec4 holeRect;
        uniform vec2 holeShape;
        out vec4 finalColor;
        void main()
        {
            vec2 halfSize = (holeRect.zw - holeRect.xy)*0.5;
            vec2 box = abs(gl_FragCoord.xy - (holeRect.xy + holeRect.zw)*0.5) - halfSize;
            float r = clamp(holeShape.x, 0.0, min(halfSize.x, halfSize.y));
            vec2 q = box + r;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float t = clamp(d/max(holeShape.y, 1e-4), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a*t*t*(3.0 - 2.0*t));
        }
        """;

    // A text picture's texels as stored: the canvas's premultiplied colour divided back by its coverage, read texel
    // for texel (no filtering), and nothing where the coverage rounds to none.
    const string UnpremultipliedSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texelFetch(texture0, ivec2(fragTexCoord*vec2(textureSize(texture0, 0))), 0);
            finalColor = c.a < 0.5/255.0 ? vec4(0.0) : vec4(c.rgb/c.a, c.a);
        }
        """;

    enum Program { Own, Base, Flat, Dimmed, Cover, Unpremultiplied }

    readonly Shader _base, _flat, _dimmed, _cover, _unpremultiplied;
    readonly int _holeRect, _holeShape, _tint;
    Program _active = Program.Own;
    ImageHole _hole;
    DimTint _dimTint;

    // Quads gathered under one program are sent before another takes over.
    readonly QuadBatch _batch;
    readonly IQuadTarget _target;

    public ShadingPrograms(QuadBatch batch, IQuadTarget target)
    {
        _batch = batch;
        _target = target;
        _base = Load(BaseSource);
        _flat = Load(FlatSource);
        _cover = Load(CoverSource);
        _dimmed = Load(DimmedSource);
        _unpremultiplied = Load(UnpremultipliedSource);
        if (Valid(_dimmed)) _tint = Raylib.GetShaderLocation(_dimmed, "tint");
        CanDim = Valid(_dimmed) && _tint >= 0;
        if (Valid(_cover))
        {
            _holeRect = Raylib.GetShaderLocation(_cover, "holeRect");
            _holeShape = Raylib.GetShaderLocation(_cover, "holeShape");
        }
        CanCut = Valid(_cover) && _holeRect >= 0 && _holeShape >= 0;
    }

    static Shader Load(string fragment)
    {
        var source = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = source) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    static bool Valid(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Whether a soft cut-out can be shaded (else it is drawn with a hard edge).</summary>
    public bool CanCut { get; }

    /// <summary>Whether pictures can be shaded dimmed (else the dimming overlays are drawn).</summary>
    public bool CanDim { get; }

    /// <summary>Whether premultiplied texels can be stored as they are drawn (else text pictures cannot be made).</summary>
    public bool CanUnpremultiply => Valid(_unpremultiplied);

    /// <summary>Texels copied one for one from a premultiplied canvas, their colour divided by their alpha.</summary>
    public void Unpremultiplied() => Use(Program.Unpremultiplied, _unpremultiplied);

    /// <summary>Pictures as they show under a dimming (only where <see cref="CanDim"/>).</summary>
    public void Dimmed(DimTint tint)
    {
        if (!CanDim || !UseWithValues(Program.Dimmed, _dimmed, tint == _dimTint)) return;
        _dimTint = tint;
        Raylib.SetShaderValue(_dimmed, _tint, new Vector4(tint.AddR, tint.AddG, tint.AddB, tint.Keep), ShaderUniformDataType.Vec4);
    }

    /// <summary>Pictures: a texture times the vertex colour.</summary>
    public void Base() => Use(Program.Base, _base);

    /// <summary>Flat rectangles: the vertex colour, no texture read.</summary>
    public void Flat() => Use(Program.Flat, _flat);

    /// <summary>A flat colour that fades to nothing over a cut-out (only where <see cref="CanCut"/>).</summary>
    public void Cover(ImageHole hole)
    {
        if (!CanCut || !UseWithValues(Program.Cover, _cover, hole == _hole)) return;
        _hole = hole;
        var r = hole.Rect;
        Raylib.SetShaderValue(_cover, _holeRect, new Vector4(r.xMin, r.yMin, r.xMax, r.yMax), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_cover, _holeShape, new Vector2(hole.Radius, hole.Feather), ShaderUniformDataType.Vec2);
    }

    // A program with values of its own: false when it is on with the same values already. Changing values within
    // one program must send what was drawn under the old ones first; changing program sends it anyway.
    bool UseWithValues(Program program, Shader shader, bool sameValues)
    {
        if (_active == program && sameValues) return false;
        _batch.Flush();
        if (_active != program) Switch(program, shader);
        return true;
    }

    // Changing program sends the batch drawn so far.
    void Use(Program program, Shader shader)
    {
        if (_active == program) return;
        if (!Valid(shader))
        {
            End();
            return;
        }
        _batch.Flush();
        Switch(program, shader);
    }

    void Switch(Program program, Shader shader)
    {
        Raylib.BeginShaderMode(shader);
        _target.Use(shader.Id, (nint)shader.Locs);
        _active = program;
    }

    /// <summary>Back to raylib's own shader.</summary>
    public void End()
    {
        if (_active == Program.Own) return;
        _batch.Flush();
        Raylib.EndShaderMode();
        _target.Use(Rlgl.GetShaderIdDefault(), (nint)Rlgl.GetShaderLocsDefault());
        _active = Program.Own;
    }

    public void Dispose()
    {
        if (Valid(_base)) Raylib.UnloadShader(_base);
        if (Valid(_flat)) Raylib.UnloadShader(_flat);
        if (Valid(_cover)) Raylib.UnloadShader(_cover);
        if (Valid(_dimmed)) Raylib.UnloadShader(_dimmed);
        if (Valid(_unpremultiplied)) Raylib.UnloadShader(_unpremultiplied);
    }
}
