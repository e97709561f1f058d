// The lighting shader's painted patterns: checks, noise, boards, bricks, cracked asphalt and ploughed soil, by point.
namespace Hollowfield.Desktop.Rendering;

/// <summary>GLSL of the fragment stage's <c>patternAmount</c> and its helpers, spliced into <see cref="LitShaderSource.Fragment"/>.</summary>
internal static class LitShaderPatterns
{
    /// <summary>
    /// Reads uPattern and uPatternScale, so it must be spliced in after the uniforms that
    /// FragmentHead declares. The blank last line ends the text with a newline; without it the
    /// closing brace would run into the #ifdef that opens FragmentMain. Checks and noise return
    /// before faceCoords, which drops the normal's largest axis, ties going to y, then x. The 0.001
    /// in the checks keeps a face lying on a cell border from flickering with rounding: 1.9999 and
    /// 2.0 both floor to 2. Bricks at scale 1, uv (0.3, 0.3): b is (0.6, 1.2), odd row 1 shifts x
    /// to 1.1, f is (0.1, 0.2), so no mortar. Unlisted pattern numbers give 0, the plain base
    /// colour.
    /// </summary>
    public const string Source = """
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
            if (uPattern == 5) {
                // Cracks run along a gently bent grid, so they wander like real ones without a noise lookup.
                vec2 g = uv * 0.6 + 0.12 * sin(uv.yx * 1.7);
                vec2 f = abs(fract(g) - 0.5);
                float crack = 1.0 - smoothstep(0.004, 0.02, 0.5 - max(f.x, f.y));
                float grain = hash(vec3(floor(uv * 9.0), 2.0));
                float patched = step(0.8, hash(vec3(floor(uv * 0.25), 9.0)));
                return max(crack, 0.3 * grain * grain + 0.3 * patched);
            }
            if (uPattern == 6) {
                float across = abs(fract(uv.x) - 0.5) * 2.0;
                float clod = hash(vec3(floor(uv * vec2(4.0, 7.0)), 4.0));
                return clamp(0.75 * across * across + 0.35 * clod - 0.1, 0.0, 1.0);
            }
            return 0.0;
        }

        """;
}
