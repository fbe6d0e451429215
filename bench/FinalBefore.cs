/*
 * Holds a GLSL fragment program as text, which FinalCostSuite hands to RenderTuning.FinalSource to
 * time it beside the engine's own. Its main samples the picture, adds the bloom, grades the sum
 * and dithers the result, each step behind a USE_ switch. With FIXED defined the switches are
 * constants; without it they read the uniforms at each pixel.
 */
namespace Bench;

/// <summary>The final upscale's program as it was before its look was made cheaper per pixel (a sine-based grain hash, a table for the dither, the picture sampled through the filter, the grade always blended by its weight), for the benches to weigh the engine's against.</summary>
internal static class FinalBefore
{
    /// <summary>
    /// Keep #version the first directive, as GLSL demands, and the uniform names as they are, since
    /// values are set by name. Order matters: bloom goes in before the grade, so exposure and
    /// contrast act on it too, and the dither comes last because it rounds to 31 steps. For a
    /// channel at 0.5, a bayer entry of 0 gives floor(15.5) = 15, so 15/31, while an entry of 15
    /// gives floor(16.4375) = 16, so 16/31. Chromatic shift, vignette and grain show only with
    /// USE_LOOK on, and a grading.w of 0 gives back the ungraded colour; bloom and dither need
    /// neither.
    /// </summary>
    public const string Source = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

uniform vec4 grading;     // x saturation 0..2, y contrast 0..2, z exposure multiplier, w weight
uniform vec4 filterColor;
uniform vec4 vignette;    // x intensity, y smoothness
uniform vec4 vignetteColor;
uniform vec4 grain;       // x intensity, y size, z time
uniform float chromatic;
uniform vec2 screenSize;  // the picture's own size (grain is sized in its pixels)
float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
// FIXED: built for one set of effects (LOOK, CHROMATIC, VIGNETTE, GRAIN, BLOOM, DITHER defined or
// not), so what is off is compiled out; otherwise the uniforms decide as the picture is drawn
#ifdef FIXED
#ifdef LOOK
#define USE_LOOK true
#else
#define USE_LOOK false
#endif
#ifdef CHROMATIC
#define USE_CHROMATIC true
#else
#define USE_CHROMATIC false
#endif
#ifdef VIGNETTE
#define USE_VIGNETTE true
#else
#define USE_VIGNETTE false
#endif
#ifdef GRAIN
#define USE_GRAIN true
#else
#define USE_GRAIN false
#endif
#ifdef BLOOM
#define USE_BLOOM true
#else
#define USE_BLOOM false
#endif
#ifdef DITHER
#define USE_DITHER true
#else
#define USE_DITHER false
#endif
#else
#define USE_LOOK (look == 1)
#define USE_CHROMATIC (chromatic > 0.0)
#define USE_VIGNETTE (vignette.x > 0.0)
#define USE_GRAIN (grain.x > 0.0)
#define USE_BLOOM (bloom > 0.0)
#define USE_DITHER (dither > 0.5)
#endif
vec3 source(vec2 uv)
{
    if (USE_CHROMATIC) {
        vec2 d = (uv - 0.5) * chromatic * 0.02;
        return vec3(texture(texture0, uv - d).r, texture(texture0, uv).g, texture(texture0, uv + d).b);
    }
    return texture(texture0, uv).rgb;
}
vec3 graded(vec3 c, vec2 uv)
{
    vec3 src = c;
    c *= grading.z * filterColor.rgb;
    float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(l), c, grading.x);
    c = (c - 0.5) * grading.y + 0.5;
    if (USE_VIGNETTE) {
        float r = length((uv - 0.5) * vec2(1.2, 1.0));
        float v = smoothstep(0.8 - vignette.y * 0.5, 0.2, r * (0.6 + vignette.x));
        c = mix(vignetteColor.rgb, c, mix(1.0, v, clamp(vignette.x * 1.5, 0.0, 1.0)));
    }
    if (USE_GRAIN) {
        vec2 p = floor(uv * screenSize / max(grain.y, 0.5));
        c += (hash(p + fract(grain.z * 7.31) * 91.7) - 0.5) * grain.x * 0.5;
    }
    return mix(src, max(c, 0.0), grading.w);
}

uniform sampler2D texture1;  // the base camera's bloom, at an eighth of its size
uniform float bloom;
uniform int look;            // 1: the base camera's grading applies here
uniform vec2 sourceSize;
uniform float dither;
const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
void main()
{
    vec2 uv = fragTexCoord;
    vec3 c = USE_LOOK ? source(uv) : texture(texture0, uv).rgb;
    if (USE_BLOOM) c += texture(texture1, uv).rgb * bloom;
    if (USE_LOOK) c = graded(c, uv);
    if (USE_DITHER) {
        ivec2 p = ivec2(uv * sourceSize) % 4;
        float b = bayer[p.y * 4 + p.x] / 16.0 - 0.5;
        const float levels = 31.0;
        c = floor(c * levels + 0.5 + b) / levels;
    }
    finalColor = vec4(c, 1.0);
}
""";
}
