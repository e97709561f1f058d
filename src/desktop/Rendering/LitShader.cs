// Our lighting shader: a soft sun, sky-gradient ambient, a few point lights, a lantern at the eye, distance fog and painted patterns.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>What a <see cref="LitShader"/> variant draws.</summary>
internal enum LitVariant
{
    /// <summary>Meshes in their own space, placed by each instance's matrix.</summary>
    Instanced,
    /// <summary>Scenery merged at load, already in world space.</summary>
    Merged,
    /// <summary>Sculpted bodies, instanced, lit wholly per vertex.</summary>
    Body,
}

/// <summary>The shader every mesh is drawn with, in its variants. Uniforms are set per frame and per batch.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Has to agree with the literal 4 that sizes the point light arrays in VertexSource.
    /// FrameLighting sizes its arrays from this constant, and SetFrame clips the count to it.
    /// </summary>
    public const int MaxPointLights = 4;

    private Platform.Rendering.Material _material;
    private bool _hasMaterial;
    private readonly int _color, _patternColor, _pattern, _patternScale, _roughness, _emissive;
    private readonly int _cameraPos, _sunDir, _sunColor, _skyColor, _groundColor, _rimColor, _fogColor, _fogRange;
    private readonly int _pointCount, _pointPos, _pointColor, _pointRange, _eyeLightPos, _eyeLightColor, _eyeLightRange;
    private readonly int _shadowMap, _shadowMatrix, _shadowTexel;

    /// <param name="variant">What the shader draws.</param>
    /// <param name="shadows">Build the variant that darkens the sun's light by a shadow map (<see cref="SetShadows"/>).</param>
    public LitShader(LitVariant variant = LitVariant.Instanced, bool shadows = false)
    {
        bool merged = variant == LitVariant.Merged;
        Shadows = shadows;
        string defines = "#version 330\n" + (merged ? "#define MERGED\n" : "") + (variant == LitVariant.Body ? "#define BODY\n" : "")
            + (shadows ? "#define SHADOWS\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + LitShaderSource.Vertex, defines + LitShaderSource.Fragment.Replace("#version 330\n", "", StringComparison.Ordinal));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile");
        InstanceLocation = merged ? -1 : Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        PositionLocation = Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        NormalLocation = Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        PatternPositionLocation = merged ? Raylib.GetShaderLocationAttrib(Shader, "vertexPatternPosition") : -1;
        PatternNormalLocation = merged ? Raylib.GetShaderLocationAttrib(Shader, "vertexPatternNormal") : -1;
        MvpLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        // Meshes without colours read the attribute's default, which must be white.
        float* white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(Raylib.GetShaderLocationAttrib(Shader, "vertexColor"), white, (int)ShaderAttributeDataType.Vec4, 4);
        int U(string name) => Raylib.GetShaderLocation(Shader, name);
        _color = U("uColor"); _patternColor = U("uPatternColor"); _pattern = U("uPattern"); _patternScale = U("uPatternScale");
        _roughness = U("uRoughness"); _emissive = U("uEmissive"); _cameraPos = U("uCameraPos"); _sunDir = U("uSunDir");
        _sunColor = U("uSunColor"); _skyColor = U("uSkyColor"); _groundColor = U("uGroundColor"); _rimColor = U("uRimColor"); _fogColor = U("uFogColor");
        _fogRange = U("uFogRange"); _pointCount = U("uPointCount"); _pointPos = U("uPointPos"); _pointColor = U("uPointColor");
        _pointRange = U("uPointRange"); _eyeLightPos = U("uEyeLightPos"); _eyeLightColor = U("uEyeLightColor");
        _eyeLightRange = U("uEyeLightRange");
        _shadowMap = U("uShadowMap"); _shadowMatrix = U("uShadowMatrix"); _shadowTexel = U("uShadowTexel");
    }

    public Shader Shader { get; }

    /// <summary>True for the variant that reads a shadow map.</summary>
    public bool Shadows { get; }

    /// <summary>First of the four attribute slots that take each instance's world matrix (instanced variant).</summary>
    public int InstanceLocation { get; }

    /// <summary>Attribute slots of a merged mesh's vertex layout.</summary>
    public int PositionLocation { get; }
    public int NormalLocation { get; }
    public int PatternPositionLocation { get; }
    public int PatternNormalLocation { get; }

    public int MvpLocation { get; }

    /// <summary>
    /// Sends what stays the same for a whole camera view. GL keeps uniform values per program, so
    /// the instanced and merged variants each need their own call, and another call whenever the
    /// view or its lighting changes.
    /// </summary>
    public void SetFrame(in FrameLighting f)
    {
        Vec3(_cameraPos, f.CameraPosition);
        // Points from the scene towards the sun. The shader wraps the light around: a face square
        // to the sun gets full strength, one edge-on gets 0.4 squared = 0.16, and light ends where
        // the dot product reaches -2/3. The vector must not be zero, because the shader normalises
        // it.
        Vec3(_sunDir, f.SunDirection);
        Vec3(_sunColor, f.SunColor);
        // Ambient light blends by the normal's height: a face pointing up takes SkyColor, one
        // pointing down takes GroundColor, and a wall takes half of each.
        Vec3(_skyColor, f.SkyColor);
        Vec3(_groundColor, f.GroundColor);
        Vec3(_rimColor, f.RimColor);
        Vec3(_fogColor, f.FogColor);
        // X is where fog starts and Y where it is complete. With (10, 50), a point 20 away is a
        // quarter of the way in, and the S-curve turns that into 0.0625 * 2.5, or about 0.16 fog.
        Raylib.SetShaderValue(Shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
        Vec3(_eyeLightPos, f.EyeLightPosition);
        Vec3(_eyeLightColor, f.EyeLightColor);
        // A range of 0 tells the shader there is no lantern to work out.
        float range = f.EyeLightColor == Vector3.Zero ? 0f : MathF.Max(f.EyeLightRange, 0.01f);
        // A lit lantern keeps a range of at least 0.01, so a zero or negative range is not
        // mistaken for no lantern. Light falls off with the square of the remaining range: at
        // distance 5 of 10, a face turned straight to the lamp gets 0.5 * 0.5 = a quarter of the
        // colour.
        Raylib.SetShaderValue(Shader, _eyeLightRange, range, ShaderUniformDataType.Float);
        int count = Math.Min(f.PointCount, MaxPointLights);
        // The vertex shader loops up to this count, so it is sent even when it is 0; otherwise
        // lights from the previous view would keep shining.
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            // The three arrays run in parallel: entry i of each describes the same light. Only the
            // used part is sent, as the shader does not read past the count. Each range is a
            // divisor in the shader, so the used ones need to be above zero.
            Raylib.SetShaderValue(Shader, _pointPos, f.PointPositions.AsSpan(0, count), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _pointColor, f.PointColors.AsSpan(0, count), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _pointRange, f.PointRanges.AsSpan(0, count), ShaderUniformDataType.Float);
        }
    }

    /// <summary>The shadow map of this frame: <paramref name="lightViewProjection"/> (row-vector convention) takes a
    /// world point to the map, whose depth texture <paramref name="texture"/> is bound to texture unit 1.</summary>
    public void SetShadows(in Matrix4x4 lightViewProjection, uint texture, int size)
    {
        if (!Shadows) return;
        Raylib.SetShaderValueMatrix(Shader, _shadowMatrix, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / Math.Max(size, 1), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowMap, 1, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetMaterial(in Platform.Rendering.Material m)
    {
        // Every sculpted body shares one material: its batches follow one another without six uniforms apiece.
        if (_hasMaterial && m == _material)
        {
            Rlgl.EnableShader(Shader.Id);
            return;
        }
        (_material, _hasMaterial) = (m, true);
        Raylib.SetShaderValue(Shader, _color, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A), ShaderUniformDataType.Vec4);
        Vec3(_patternColor, new Vector3(m.PatternColor.R, m.PatternColor.G, m.PatternColor.B));
        Raylib.SetShaderValue(Shader, _pattern, (int)m.Pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _patternScale, m.PatternScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _roughness, Math.Clamp(m.Roughness, 0f, 1f), ShaderUniformDataType.Float);
        Vec3(_emissive, new Vector3(m.Emissive.R, m.Emissive.G, m.Emissive.B) * m.Emissive.A);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Frees the GL program, so it has to run while the window's GL context still exists, and the
    /// locations mean nothing afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
