// The lighting shader's GLSL: lit per vertex, fogged and patterned per pixel, in the variants LitShader builds.
namespace Hollowfield.Desktop.Rendering;

/// <summary>Source of <see cref="LitShader"/>'s two stages; the defines MERGED, BODY and SHADOWS pick its variants.</summary>
internal static class LitShaderSource
{
    // Light is worked out per vertex, fog and painted patterns per pixel: software GL is bound by pixel work,
    // and the game's low-poly look hides the difference (fog cannot be: a ground of two triangles spans the whole range).
    // MERGED: the vertices are already in world space (static geometry merged at load), and carry the pattern
    // coordinates and normal their part had, so a merged surface looks as it did drawn alone. Their slots are fixed,
    // so a mesh merged for one variant draws with the other.
    // SHADOWS: the sun's share of the light is kept apart, for the fragment stage to take away where the shadow
    // map says something stands between the point and the sun, leaving what the sky and the lit ground give there.
    // BODY: sculpted bodies, instanced. They are finely meshed and small on screen, so the lantern and the fog are
    // worked out per vertex too, and they are matte and patterned by point alone: a crowd's triangles then carry
    // seven values to the rasteriser instead of twenty-four, and software GL sets each one up per triangle.
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        // A sculpted body's colour and baked occlusion; white (the attribute's default) for every other mesh.
        in vec4 vertexColor;
        #ifdef MERGED
        layout(location = 10) in vec3 vertexPatternPosition;
        layout(location = 11) in vec3 vertexPatternNormal;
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
        out vec3 fragLight;
        #ifdef BODY
        uniform vec3 uEyeLightPos;
        uniform vec3 uEyeLightColor;
        uniform float uEyeLightRange;
        uniform vec2 uFogRange;
        out float fragFog;
        #else
        out vec3 fragLocalNormal;
        out vec3 fragTint;
        out vec3 fragSpecular;
        #endif
        #if !defined(BODY) || defined(SHADOWS)
        out vec3 fragWorld;
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        out vec3 fragSun;
        #endif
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
        #ifndef BODY
            fragLocalNormal = vertexNormal;
        #endif
            // Rotation times inverse scale: right for scaled boxes without a per-vertex matrix inverse.
            vec3 n = normalize(m * (vertexNormal / scale2));
        #endif
            vec3 l = normalize(uSunDir);
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
        #ifdef SHADOWS
            fragSun = uSunColor * wrap * wrap;
            vec3 light = mix(uGroundColor, uSkyColor, n.y * 0.5 + 0.5);
        #else
            vec3 light = mix(uGroundColor, uSkyColor, n.y * 0.5 + 0.5) + uSunColor * wrap * wrap;
        #endif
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
        #ifdef BODY
            if (uEyeLightRange > 0.0) {
                vec3 toLamp = uEyeLightPos - world.xyz;
                float inv = inversesqrt(max(dot(toLamp, toLamp), 1e-6));
                float lampFade = clamp(1.0 - 1.0 / (inv * uEyeLightRange), 0.0, 1.0);
                light += uEyeLightColor * (lampFade * lampFade * clamp(dot(n, toLamp) * inv * 0.75 + 0.25, 0.0, 1.0));
            }
            float fog = clamp((eyeDist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            fragFog = fog * fog * (3.0 - 2.0 * fog);
            fragLight = light * vertexColor.rgb;
        #ifdef SHADOWS
            fragSun *= vertexColor.rgb;
        #endif
        #else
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
        #endif
        #if !defined(BODY) || defined(SHADOWS)
            fragWorld = world.xyz;
            fragNormal = n;
        #endif
            gl_Position = mvp * world;
        }
        """;

    // The painted patterns sit between the declarations and the main functions, in LitShaderPatterns.
    public const string Fragment = FragmentHead + LitShaderPatterns.Source + FragmentMain;

    private const string FragmentHead = """
        #version 330
        in vec3 fragLocal;
        in vec3 fragLight;
        #ifdef BODY
        in float fragFog;
        #else
        in vec3 fragLocalNormal;
        in vec3 fragTint;
        in vec3 fragSpecular;
        #endif
        #if !defined(BODY) || defined(SHADOWS)
        in vec3 fragWorld;
        in vec3 fragNormal;
        #endif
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
        #ifdef SHADOWS
        in vec3 fragSun;
        uniform sampler2D uShadowMap;
        uniform mat4 uShadowMatrix;
        uniform float uShadowTexel;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyColor;
        uniform vec3 uGroundColor;

        // The share of the sun that reaches this point: four taps of the map, so a shadow's edge is soft, not stepped.
        // The map holds the faces turned away from the light, so a face turned away itself is in its own shadow.
        float sunReaches()
        {
            float facing = smoothstep(-0.05, 0.2, dot(fragNormal, normalize(uSunDir)));
            if (facing <= 0.0) return 0.0;
            vec4 p = uShadowMatrix * vec4(fragWorld + fragNormal * 0.04, 1.0);
            vec3 c = p.xyz * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return facing;
            float d = c.z - 0.0001;
            float t = uShadowTexel * 0.75;
            float seen = step(d, texture(uShadowMap, c.xy + vec2(-t, -t)).r) + step(d, texture(uShadowMap, c.xy + vec2(t, -t)).r)
                       + step(d, texture(uShadowMap, c.xy + vec2(-t, t)).r) + step(d, texture(uShadowMap, c.xy + vec2(t, t)).r);
            return seen * 0.25 * facing;
        }

        // The sun's light where a share (sun) of it reaches. In a shadow the lit sky and the sunlit
        // ground round it still light a body; never more than part of what the sun gives there, so a shadow still reads
        // as one. Worked out here: one more value carried from the vertices costs software GL more than these few sums.
        vec3 sunLight(float sun)
        {
            vec3 sky = mix(uGroundColor, uSkyColor, fragNormal.y * 0.5 + 0.5);
            vec3 shade = min(fragSun * 0.7, uSunColor * 0.12 + sky * 0.45);
            return mix(shade, fragSun, sun);
        }
        #endif

        """;

    private const string FragmentMain = """
        #ifdef BODY
        void main()
        {
            vec3 base = uColor.rgb;
            // Checks and noise go by the point alone; the face patterns take the body's up as their face.
            if (uPattern != 0) base = mix(base, uPatternColor, patternAmount(fragLocal, vec3(0.0, 1.0, 0.0)));
            vec3 lit = fragLight;
        #ifdef SHADOWS
            lit += sunLight(sunReaches());
        #endif
            finalColor = vec4(mix(base * lit + uEmissive, uFogColor, fragFog), uColor.a);
        }
        #else
        void main()
        {
            vec3 base = uColor.rgb;
            if (uPattern != 0) base = mix(base, uPatternColor, patternAmount(fragLocal, fragLocalNormal));
            // The light the player carries is worked out here, not per vertex: its pool must show on a ground of two triangles.
            // One inverse square root serves both its fall-off and its direction; the normal of a flat face needs no
            // renormalising for a light this soft.
            vec3 lit = fragLight;
            vec3 specular = fragSpecular;
        #ifdef SHADOWS
            float sun = sunReaches();
            lit += sunLight(sun);
            specular *= sun;
        #endif
            if (uEyeLightRange > 0.0) {
                vec3 toLamp = uEyeLightPos - fragWorld;
                float inv = inversesqrt(max(dot(toLamp, toLamp), 1e-6));
                float lampFade = clamp(1.0 - 1.0 / (inv * uEyeLightRange), 0.0, 1.0);
                float lampFacing = clamp(dot(fragNormal, toLamp) * inv * 0.75 + 0.25, 0.0, 1.0);
                lit += uEyeLightColor * (lampFade * lampFade * lampFacing);
            }
            vec3 color = base * fragTint * lit + specular + uEmissive;
            float fog = clamp((length(uCameraPos - fragWorld) - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            // An S-curve: the fighting distance stays clear and the far field is gone by the fog's end.
            finalColor = vec4(mix(color, uFogColor, fog * fog * (3.0 - 2.0 * fog)), uColor.a);
        }
        #endif
        """;
}
