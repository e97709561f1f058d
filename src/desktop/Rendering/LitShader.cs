// Our lighting shader: a soft sun, sky-gradient ambient, a few point lights, a lantern at the eye, distance fog and painted patterns.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>The one shader every mesh is drawn with (instanced). Uniforms are set per frame and per batch.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    // Light is worked out per vertex, fog and painted patterns per pixel: software GL is bound by pixel work,
    // and the game's low-poly look hides the difference (fog cannot be: a ground of two triangles spans the whole range).
    // MERGED: the vertices are already in world space (static geometry merged at load), and carry the pattern
    // coordinates and normal their part had, so a merged surface looks as it did drawn alone.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        // A sculpted body's colour and baked occlusion; white (the attribute's default) for every other mesh.
        in vec4 vertexColor;
        #ifdef MERGED
        in vec3 vertexPatternPosition;
        in vec3 vertexPatternNormal;
        #else
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyColor;
        uniform vec3 uGroundColor;
        uniform vec3 uRimColor;
        uniform float uRoughness;
        uniform int uPointCount;
        uniform vec3 uPointPos[4];
        uniform vec3 uPointColor[4];
        uniform float uPointRange[4];
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec3 fragLight;
        out vec3 fragTint;
        out vec3 fragSpecular;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main()
        {
        #ifdef MERGED
            vec4 world = vec4(vertexPosition, 1.0);
            fragLocal = vertexPatternPosition;
            fragLocalNormal = vertexPatternNormal;
            vec3 n = normalize(vertexNormal);
        #else
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            // Patterns stay on the object and keep their size in metres however it is scaled.
            fragLocal = vertexPosition * sqrt(scale2);
            fragLocalNormal = vertexNormal;
            // Rotation times inverse scale: right for scaled boxes without a per-vertex matrix inverse.
            vec3 n = normalize(m * (vertexNormal / scale2));
        #endif
            vec3 l = normalize(uSunDir);
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            vec3 light = mix(uGroundColor, uSkyColor, n.y * 0.5 + 0.5) + uSunColor * wrap * wrap;
            for (int i = 0; i < uPointCount; i++) {
                vec3 d = uPointPos[i] - world.xyz;
                float dist = length(d);
                float fade = clamp(1.0 - dist / uPointRange[i], 0.0, 1.0);
                light += uPointColor[i] * fade * fade * clamp(dot(n, d / max(dist, 0.001)) * 0.75 + 0.25, 0.0, 1.0);
            }
            vec3 toEye = uCameraPos - world.xyz;
            float eyeDist = length(toEye);
            // Sky light caught on edges turned away from the eye; flat ground is left out, or it would glow at a distance.
            float edge = 1.0 - clamp(dot(n, toEye / max(eyeDist, 0.001)), 0.0, 1.0);
            light += uRimColor * (edge * edge * edge) * (1.0 - n.y * n.y);
            fragSpecular = vec3(0.0);
            if (uRoughness < 0.95) {
                vec3 h = normalize(l + toEye / max(eyeDist, 0.001));
                float shine = mix(48.0, 4.0, uRoughness);
                // Schlick's stand-in for pow(x, shine): one division instead of a log and an exp.
                float x = max(dot(n, h), 0.0);
                float lobe = x / (shine - shine * x + x);
                fragSpecular = uSunColor * lobe * (1.0 - uRoughness) * 0.5 * step(0.0, ndl);
            }
            fragLight = light;
            fragTint = vertexColor.rgb;
            fragWorld = world.xyz;
            fragNormal = n;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec3 fragLight;
        in vec3 fragTint;
        in vec3 fragSpecular;
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec3 uCameraPos;
        uniform vec2 uFogRange;
        uniform vec3 uEyeLightPos;
        uniform vec3 uEyeLightColor;
        uniform float uEyeLightRange;
        uniform vec4 uColor;
        uniform vec3 uPatternColor;
        uniform int uPattern;
        uniform float uPatternScale;
        uniform vec3 uEmissive;
        uniform vec3 uFogColor;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        vec2 faceCoords(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            if (a.y >= a.x && a.y >= a.z) return p.xz;
            if (a.x >= a.z) return p.zy;
            return p.xy;
        }

        // How much of the pattern colour shows at this point, 0..1.
        float patternAmount(vec3 p, vec3 n)
        {
            float s = uPatternScale;
            if (uPattern == 1) {
                vec3 c = floor(p * s + 0.001);
                return mod(c.x + c.y + c.z, 2.0);
            }
            if (uPattern == 2) {
                return noise(p * s * 3.0);
            }
            vec2 uv = faceCoords(p, n) * s;
            if (uPattern == 3) {
                float board = floor(uv.y * 4.0);
                float f = fract(uv.y * 4.0);
                float gap = 1.0 - smoothstep(0.0, 0.06, f) * (1.0 - smoothstep(0.94, 1.0, f));
                float grain = hash(vec3(floor(uv.x * 6.0), board * 7.13, 1.0));
                return max(gap, 0.12 + 0.25 * hash(vec3(board, 3.1, 1.7)) + 0.15 * grain) * 0.85;
            }
            if (uPattern == 4) {
                vec2 b = vec2(uv.x * 2.0, uv.y * 4.0);
                float row = floor(b.y);
                b.x += mod(row, 2.0) * 0.5;
                vec2 f = fract(b);
                float mortar = 1.0 - step(0.04, f.x) * step(f.x, 0.96) * step(0.08, f.y) * step(f.y, 0.92);
                return max(mortar, 0.25 * hash(vec3(floor(b.x), row, 5.3)));
            }
            return 0.0;
        }

        void main()
        {
            vec3 base = uColor.rgb;
            if (uPattern != 0) base = mix(base, uPatternColor, patternAmount(fragLocal, fragLocalNormal));
            // The light the player carries is worked out here, not per vertex: its pool must show on a ground of two triangles.
            // One inverse square root serves both its fall-off and its direction; the normal of a flat face needs no
            // renormalising for a light this soft.
            vec3 lit = fragLight;
            if (uEyeLightRange > 0.0) {
                vec3 toLamp = uEyeLightPos - fragWorld;
                float inv = inversesqrt(max(dot(toLamp, toLamp), 1e-6));
                float lampFade = clamp(1.0 - 1.0 / (inv * uEyeLightRange), 0.0, 1.0);
                float lampFacing = clamp(dot(fragNormal, toLamp) * inv * 0.75 + 0.25, 0.0, 1.0);
                lit += uEyeLightColor * (lampFade * lampFade * lampFacing);
            }
            vec3 color = base * fragTint * lit + fragSpecular + uEmissive;
            float fog = clamp((length(uCameraPos - fragWorld) - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            // An S-curve: the fighting distance stays clear and the far field is gone by the fog's end.
            finalColor = vec4(mix(color, uFogColor, fog * fog * (3.0 - 2.0 * fog)), uColor.a);
        }
        """;

    private Platform.Rendering.Material _material;
    private bool _hasMaterial;
    private readonly int _color, _patternColor, _pattern, _patternScale, _roughness, _emissive;
    private readonly int _cameraPos, _sunDir, _sunColor, _skyColor, _groundColor, _rimColor, _fogColor, _fogRange;
    private readonly int _pointCount, _pointPos, _pointColor, _pointRange, _eyeLightPos, _eyeLightColor, _eyeLightRange;

    /// <param name="merged">Build the variant for world-space merged meshes instead of the instanced one.</param>
    public LitShader(bool merged = false)
    {
        Merged = merged;
        Shader = Raylib.LoadShaderFromMemory((merged ? "#version 330\n#define MERGED\n" : "#version 330\n") + VertexSource, FragmentSource);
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
    }

    public Shader Shader { get; }

    public bool Merged { get; }

    /// <summary>First of the four attribute slots that take each instance's world matrix (instanced variant).</summary>
    public int InstanceLocation { get; }

    /// <summary>Attribute slots of a merged mesh's vertex layout.</summary>
    public int PositionLocation { get; }
    public int NormalLocation { get; }
    public int PatternPositionLocation { get; }
    public int PatternNormalLocation { get; }

    public int MvpLocation { get; }

    public void SetFrame(in FrameLighting f)
    {
        Vec3(_cameraPos, f.CameraPosition);
        Vec3(_sunDir, f.SunDirection);
        Vec3(_sunColor, f.SunColor);
        Vec3(_skyColor, f.SkyColor);
        Vec3(_groundColor, f.GroundColor);
        Vec3(_rimColor, f.RimColor);
        Vec3(_fogColor, f.FogColor);
        Raylib.SetShaderValue(Shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
        Vec3(_eyeLightPos, f.EyeLightPosition);
        Vec3(_eyeLightColor, f.EyeLightColor);
        // A range of 0 tells the shader there is no lantern to work out.
        float range = f.EyeLightColor == Vector3.Zero ? 0f : MathF.Max(f.EyeLightRange, 0.01f);
        Raylib.SetShaderValue(Shader, _eyeLightRange, range, ShaderUniformDataType.Float);
        int count = Math.Min(f.PointCount, MaxPointLights);
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValue(Shader, _pointPos, f.PointPositions.AsSpan(0, count), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _pointColor, f.PointColors.AsSpan(0, count), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _pointRange, f.PointRanges.AsSpan(0, count), ShaderUniformDataType.Float);
        }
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

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
