// The sun's (or the moon's) shadows on High: the depth of everything near the player seen from the light, in one map.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// An orthographic view along the directional light over a square of ground around the camera, drawn into a
/// depth texture before the camera's own pass; <see cref="LitShader"/>'s shadow variant reads it. The square
/// follows the camera in whole texels, so shadow edges do not crawl as the player walks. Needs a window; main
/// thread only.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;
    // Half the side of the shadowed square, metres: past it the fog has taken most of what a shadow would darken.
    private const float Reach = 30f;
    // How far ahead of the eye the square's middle sits: what lies behind the player is not seen.
    private const float Ahead = 12f;
    // Depth of the light's view: a low sun sees the square across most of the level.
    private const float Depth = 300f;

    private const string VertexSource = """
        in vec3 vertexPosition;
        #ifndef MERGED
        // Well clear of the lit shader's slots: the instance columns stay enabled on each mesh's vertex array after
        // this pass, and one landing on the colour slot would tint the next lit draw of that mesh.
        layout(location = 12) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef MERGED
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #endif
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private uint _framebuffer, _texture;
    private bool _tried;
    private Shader _instanced, _merged;
    private int _instancedMvp, _mergedMvp;

    /// <summary>The depth texture, once <see cref="Ready"/>.</summary>
    public uint Texture => _texture;

    /// <summary>Light view and projection of the last <see cref="Begin"/> (row-vector convention).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>False when this GL cannot draw into a depth texture: the renderer then draws without shadows. The map
    /// and its shaders are built the first time this is asked.</summary>
    public bool Ready => Load();

    /// <summary>Slot of the instance matrix in the instanced depth shader.</summary>
    public int InstanceLocation { get; private set; }

    /// <summary>Binds the map and its light view around <paramref name="eye"/>; returns false when there is no map.
    /// <paramref name="toLight"/> points from the ground to the light.</summary>
    public bool Begin(Vector3 eye, Vector3 forward, Vector3 toLight)
    {
        if (!Load()) return false;
        LightViewProjection = LightView(eye, forward, toLight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The light's view has no mirror in it, unlike a camera's, so culling as usual keeps the faces turned away
        // from the light: a lit face then lies well in front of the depth it is tested against and never shades itself.
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    /// <summary>Enables the depth shader for instanced (false) or merged (true) meshes, with the light's matrix.</summary>
    public void Use(bool merged)
    {
        var shader = merged ? _merged : _instanced;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(merged ? _mergedMvp : _instancedMvp, Matrix4x4.Transpose(LightViewProjection));
    }

    public static void End(Rectangle viewport, int screenHeight)
    {
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport((int)viewport.X, screenHeight - (int)(viewport.Y + viewport.Height), (int)viewport.Width, (int)viewport.Height);
    }

    /// <summary>The light's view of the square ahead of <paramref name="eye"/>, snapped to whole texels.</summary>
    internal static Matrix4x4 LightView(Vector3 eye, Vector3 forward, Vector3 toLight)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = new Vector3(eye.X, 0, eye.Z) + flat * Ahead;
        var dir = Vector3.Normalize(toLight);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -dir, up);
        // Whole texels in the light's plane: the map moves in steps its own size, so edges stay put between steps.
        float texel = 2f * Reach / Size;
        var c = Vector3.Transform(centre, view);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var proj = Matrix4x4.CreateOrthographicOffCenter(c.X - Reach, c.X + Reach, c.Y - Reach, c.Y + Reach, -c.Z - Depth * 0.5f, -c.Z + Depth * 0.5f);
        return view * proj;
    }

    private bool Load()
    {
        if (_tried) return _framebuffer != 0;
        _tried = true;
        _texture = Rlgl.LoadTextureDepth(Size, Size, false);
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_texture == 0 || _framebuffer == 0) { Dispose(); return false; }
        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer)) { Dispose(); return false; }
        _instanced = Raylib.LoadShaderFromMemory("#version 330\n" + VertexSource, FragmentSource);
        _merged = Raylib.LoadShaderFromMemory("#version 330\n#define MERGED\n" + VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_instanced) || !Raylib.IsShaderValid(_merged)) { Dispose(); return false; }
        _instancedMvp = _instanced.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _mergedMvp = _merged.Locs[(int)ShaderLocationIndex.MatrixMvp];
        InstanceLocation = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        return true;
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_instanced.Id != 0) Raylib.UnloadShader(_instanced);
        if (_merged.Id != 0) Raylib.UnloadShader(_merged);
        (_framebuffer, _texture, _instanced, _merged) = (0, 0, default, default);
    }
}
