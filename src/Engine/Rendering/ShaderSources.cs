namespace Engine.Rendering;

/// <summary>GLSL 330 sources of the engine's own programs.</summary>
internal static class ShaderSources
{
    /// <summary>Lights one draw is lit by: the strongest of those whose range reaches it.</summary>
    public const int LightsPerDraw = 6;

    public const string LitVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
#ifdef SHADOW
// the shadow map's coordinates are linear in the position: worked out per corner, not per pixel
uniform mat4 lightVP;
out vec4 shadowPos;
#endif
void main()
{
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#ifdef SHADOW
    shadowPos = lightVP * vec4(fragPos, 1.0);
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    private static readonly string LitVertexShadowed = WithDefines(LitVertex, "#define SHADOW\n");

    /// <summary>The vertex source for a built lit fragment source: with the shadow's coordinates where it reads them.</summary>
    public static string LitVertexFor(string builtFragment) => builtFragment.Contains("\n#define SHADOW\n") ? LitVertexShadowed : LitVertex;

    // One source, many programs: the software rasteriser runs both sides of a branch (and every
    // turn of a loop) for each block of pixels, even where a uniform picks one, so what a draw does
    // not use is compiled out (UNLIT, TERRAIN; SHADOW when none of its lights casts the shadow, LENSES
    // the lens patterns among its lights) and the torch's shadow and the lenses are worked out once,
    // not in every turn of the light loop. Built with none of these named, it handles everything.
    public const string LitFragment = """
#version 330
#define MAX_LIGHTS 6
#ifndef LENSES
#define LENSES 2
#define SHADOW
#endif
in vec3 fragPos;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform sampler2D texture2;
uniform sampler2D texture3;
uniform sampler2D texture4;
uniform sampler2D texture5;
uniform vec4 colDiffuse;
uniform vec4 emission;
uniform vec4 tiling;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform int lightCount;
uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w type (0 spot, 1 directional, 2 point)
uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction, w cos of the outer cone
uniform vec4 lightColor[MAX_LIGHTS];  // rgb colour × intensity, w range
uniform vec4 lightCone[MAX_LIGHTS];   // x cos of the inner cone, y flashlight pattern
uniform vec4 lightBoxMin[MAX_LIGHTS]; // xyz corner of the box a confined light stays in, w 1 when confined
uniform vec4 lightBoxMax[MAX_LIGHTS];
uniform vec4 fogColor;                // rgb, a density
uniform vec4 fogParams;               // x start, y end, z mode (0 off, 1 linear, 2 exp, 3 exp2)
#ifdef SHADOW_COMPARE
uniform sampler2DShadow texture6;     // shadow depth of one spot light, compared and filtered as it is read
#else
uniform sampler2D texture6;           // shadow depth of one spot light
#endif
uniform mat4 lightVP;
uniform int shadowLight;              // index of that light, −1 for none
uniform ivec2 patternLights;          // indices of up to two lights with a flashlight's lens, −1 for none
uniform float shadowTexel;
out vec4 finalColor;

#ifdef SHADOW
in vec4 shadowPos;

float shadowAt(float ndl)
{
    vec4 p = shadowPos;
    if (p.w <= 0.0) return 1.0;
    p.xyz = p.xyz / p.w * 0.5 + 0.5;
    if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
    float bias = 0.0006 + 0.003 * (1.0 - ndl);
#ifdef SHADOW_COMPARE
    // one fetch: the four nearest texels compared and blended, on a map of half the side, so the edge
    // is as soft in the world as nine hard taps on the full one
    return textureLod(texture6, vec3(p.xy, p.z - bias), 0.0);
#else
    float lit = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            lit += (p.z - bias > texture(texture6, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
    return lit / 9.0;
#endif
}
#endif

// lens: bright core, dimmer body, faint ring near the edge
float lensAt(int i, vec3 pos)
{
    float c = dot(normalize(pos - lightPos[i].xyz), lightDir[i].xyz);
    float t = clamp((1.0 - c) / max(1.0 - lightDir[i].w, 1e-4), 0.0, 1.0);
    float core = exp(-t * t * 14.0);
    float ring = smoothstep(0.62, 0.74, t) * (1.0 - smoothstep(0.78, 0.92, t));
    return 0.55 + 0.9 * core + 0.35 * ring;
}

void main()
{
    vec2 uv = fragTexCoord * tiling.xy + tiling.zw;
#ifdef TERRAIN
    vec4 s = texture(texture5, fragTexCoord);
    float sum = max(s.r + s.g + s.b + s.a, 1e-4);
    vec4 albedo = (texture(texture1, uv) * s.r + texture(texture2, uv) * s.g + texture(texture3, uv) * s.b + texture(texture4, uv) * s.a) / sum;
#else
    vec4 albedo = texture(texture0, uv);
#endif
    albedo *= colDiffuse * fragColor;
#ifdef UNLIT
    finalColor = albedo + vec4(emission.rgb, 0.0);
#else
    vec3 n = normalize(fragNormal);
    // front faces wind clockwise on screen, which the GPU calls back-facing
    if (gl_FrontFacing) n = -n;
#ifdef SHADOW
    float shadowLit = 1.0;
    if (shadowLight >= 0) {
        float sndl = dot(n, normalize(lightPos[shadowLight].xyz - fragPos));
        if (sndl > 0.0) shadowLit = shadowAt(sndl);
    }
#endif
#if LENSES > 0
    float lens0 = patternLights.x >= 0 ? lensAt(patternLights.x, fragPos) : 1.0;
#endif
#if LENSES > 1
    float lens1 = patternLights.y >= 0 ? lensAt(patternLights.y, fragPos) : 1.0;
#endif
    vec3 light = ambient;
    for (int i = 0; i < lightCount; i++) {
        vec3 l; float att = 1.0;
        int type = int(lightPos[i].w + 0.5);
        // a light kept to its room lights nothing beyond the room's walls
        if (lightBoxMin[i].w > 0.5 && (any(lessThan(fragPos, lightBoxMin[i].xyz)) || any(greaterThan(fragPos, lightBoxMax[i].xyz)))) continue;
        if (type == 1) { l = -lightDir[i].xyz; }
        else {
            vec3 d = lightPos[i].xyz - fragPos;
            float d2 = dot(d, d);
            float r = lightColor[i].w;
            // out of reach: skip the rest (whole pixel blocks often are, for a draw's farther lights)
            if (d2 >= r * r) continue;
            float dist = sqrt(d2);
            l = d / max(dist, 1e-4);
            float q = d2 / (r * r);
            float x = clamp(1.0 - q * q, 0.0, 1.0);
            att = x * x / (1.0 + d2 * 0.06);
            if (type == 0) att *= smoothstep(lightDir[i].w, lightCone[i].x, dot(-l, lightDir[i].xyz));
        }
#if LENSES > 0
        if (i == patternLights.x) att *= lens0;
#endif
#if LENSES > 1
        else if (i == patternLights.y) att *= lens1;
#endif
#ifdef SHADOW
        if (i == shadowLight) att *= shadowLit;
#endif
        float ndl = max(dot(n, l), 0.0);
        // light thrown back up by the floor: faces turned down from every lamp (a door's lintel) are dim, not black
        float bounce = 0.12 * max(-n.y, 0.0) * (1.0 - ndl);
        light += lightColor[i].rgb * (ndl + bounce) * att;
    }
    finalColor = vec4(albedo.rgb * light + emission.rgb, albedo.a);
#endif
    if (fogParams.z > 0.5) {
        float dist = length(viewPos - fragPos);
        float f;
        if (fogParams.z < 1.5) f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
        else if (fogParams.z < 2.5) f = exp(-fogColor.a * dist);
        else { float k = fogColor.a * dist; f = exp(-k * k); }
        finalColor.rgb = mix(fogColor.rgb, finalColor.rgb, f);
    }
}
""";

    // each source with the compare switched on, made once (by reference: a bench's sources stay the same strings)
    private static readonly Dictionary<string, string> Compared = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The lit source (null: the engine's own) for the way the shadow map is read: compared as it is
    /// fetched, or texel by texel.
    /// </summary>
    public static string Lit(string? source, bool shadowCompare)
    {
        source ??= LitFragment;
        if (!shadowCompare) return source;
        if (!Compared.TryGetValue(source, out var compared)) Compared[source] = compared = WithDefines(source, "#define SHADOW_COMPARE\n");
        return compared;
    }

    /// <summary>A source with switches defined after its version line (e.g. "FIXED\n#define LOOK").</summary>
    public static string WithDefines(string source, string defines) =>
        defines.Length == 0 ? source : source.Replace("#version 330\n", "#version 330\n" + defines);

    /// <summary>The lit source with one of the variants' switches (UNLIT, TERRAIN) defined, or as it is.</summary>
    public static string LitVariant(string source, string? define) =>
        define is null ? source : source.Replace("#version 330\n", "#version 330\n#define " + define + "\n");

    // the shadow map's programs: only depth is kept, so nothing but the position goes through
    public const string DepthVertex = """
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
""";

    /// <summary>
    /// The lit source for a mode's switch (UNLIT, TERRAIN or none) and a draw's light features: the
    /// shadow-casting light among its lights, and how many of them have a lens (0-2).
    /// </summary>
    public static string LitBuild(string source, string? define, bool shadow, int lenses)
    {
        var d = (define is null ? "" : "#define " + define + "\n") + "#define LENSES " + Math.Clamp(lenses, 0, 2) + "\n" + (shadow ? "#define SHADOW\n" : "");
        return WithDefines(source, d);
    }

    public const string DepthFragment = """
#version 330
void main() { }
""";

    // the depth map's first programs, kept for the bench to compare against
    public const string DepthFragmentWithColour = """
#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
""";

    private const string PostHeader = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

""";

    public const string Blur = PostHeader + """
uniform vec2 direction;   // texel step × spread
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * 0.2270270270;
    c += texture(texture0, fragTexCoord + direction * 1.3846153846) * 0.3162162162;
    c += texture(texture0, fragTexCoord - direction * 1.3846153846) * 0.3162162162;
    c += texture(texture0, fragTexCoord + direction * 3.2307692308) * 0.0702702703;
    c += texture(texture0, fragTexCoord - direction * 3.2307692308) * 0.0702702703;
    finalColor = c;
}
""";

    public const string Bright = PostHeader + """
uniform float threshold;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float l = max(c.r, max(c.g, c.b));
    finalColor = vec4(c.rgb * smoothstep(threshold, threshold + 0.25, l), 1.0);
}
""";

    // Bright pixels straight down to an eighth of the picture. Sixteen of each texel's 8x8 pixels, two in
    // every row and every column, each thresholded on its own: a lit strip one pixel thick, across or
    // along, always adds its share, and a lamp glows the same wherever it falls on the grid.
    // OVERLAID: cameras laid over the picture (the held items) cleared its alpha and drew theirs in, so
    // what they drew glows as little as it did when the bright pass ran before them.
    public const string BrightDown = PostHeader + """
uniform float threshold;
uniform vec2 sourceSize;
vec3 bright(ivec2 p, ivec2 last)
{
    vec4 t = texelFetch(texture0, clamp(p, ivec2(0), last), 0);
    vec3 c = t.rgb * smoothstep(threshold, threshold + 0.25, max(t.r, max(t.g, t.b)));
#ifdef OVERLAID
    c *= 1.0 - t.a;
#endif
    return c;
}
void main()
{
    ivec2 last = ivec2(sourceSize) - 1;
    ivec2 base = ivec2(fragTexCoord * sourceSize) - 4;
    vec3 sum = vec3(0.0);
    for (int y = 0; y < 8; y++) {
        int x = (3 * y) % 8;
        sum += bright(base + ivec2(x, y), last) + bright(base + ivec2((x + 4) % 8, y), last);
    }
    finalColor = vec4(sum / 16.0, 1.0);
}
""";

    // One 2-D Gaussian over the small bright picture: 7x7 bilinear taps, each between two texels and
    // weighted as both, so 13x13 texels in one pass instead of a row pass and a column pass per width.
    public const string Blur2D = PostHeader + """
uniform vec2 texel;
uniform float sigma;
void main()
{
    float o[4], w[4];
    o[0] = 0.0; w[0] = 1.0;
    float k = -0.5 / (sigma * sigma);
    for (int i = 1; i < 4; i++) {
        float a = float(2 * i - 1), b = float(2 * i);
        float wa = exp(a * a * k), wb = exp(b * b * k);
        w[i] = wa + wb;
        o[i] = (a * wa + b * wb) / w[i];
    }
    vec3 sum = vec3(0.0);
    float total = 0.0;
    for (int y = -3; y <= 3; y++)
        for (int x = -3; x <= 3; x++) {
            float wt = w[abs(x)] * w[abs(y)];
            vec2 d = vec2(sign(float(x)) * o[abs(x)], sign(float(y)) * o[abs(y)]);
            sum += texture(texture0, fragTexCoord + d * texel).rgb * wt;
            total += wt;
        }
    finalColor = vec4(sum / total, 1.0);
}
""";

    // grading, vignette, grain and fringes: the same code per camera and in the final upscale
    private const string Look = """
uniform vec4 grading;     // x saturation 0..2, y contrast 0..2, z exposure multiplier, w weight
uniform vec4 filterColor;
uniform vec4 vignette;    // x intensity, y smoothness
uniform vec4 vignetteColor;
uniform vec4 grain;       // x intensity, y size, z time
uniform float chromatic;
uniform vec2 screenSize;  // the picture's own size (grain is sized in its pixels)
// grain's noise: an integer hash of the cell and the frame's seed (a sine-based hash costs several times as much per pixel)
float hash(uvec2 q, uint seed)
{
    uint h = (q.x * 0x9E3779B9u ^ q.y * 0x85EBCA6Bu ^ seed) * 0xC2B2AE35u;
    h ^= h >> 15;
    return float(h >> 8) * (1.0 / 16777216.0);
}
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
#ifdef PARTIAL
#define USE_PARTIAL true
#else
#define USE_PARTIAL false
#endif
#else
#define USE_LOOK (look == 1)
#define USE_CHROMATIC (chromatic > 0.0)
#define USE_VIGNETTE (vignette.x > 0.0)
#define USE_GRAIN (grain.x > 0.0)
#define USE_BLOOM (bloom > 0.0)
#define USE_DITHER (dither > 0.5)
#define USE_PARTIAL true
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
    if (USE_GRAIN) c += (hash(uvec2(uv * screenSize / max(grain.y, 0.5)), floatBitsToUint(grain.z)) - 0.5) * grain.x * 0.5;
    // PARTIAL: a volume weighted below 1 blends the grade in (built apart: the blend costs at every pixel)
    return USE_PARTIAL ? mix(src, max(c, 0.0), grading.w) : max(c, 0.0);
}

""";

    public const string Uber = PostHeader + Look + """
void main()
{
    vec2 uv = fragTexCoord;
    finalColor = vec4(graded(source(uv), uv), 1.0);
}
""";

    // Corners darken where the depth of opposite taps bows towards the eye: on a plane the inverse
    // depth is affine in screen space, so a pair's mean matches the centre and flat walls stay clean.
    // It writes only how much light is left, multiplied into the picture as it is drawn over it.
    public const string AmbientOcclusion = PostHeader + """
uniform sampler2D texture1;   // the camera's depth
uniform vec2 screenSize;
uniform vec4 ao;              // x intensity, y radius in metres, z near, w far
uniform float projScale;      // pixels per metre at one metre away
float lin(float d) { float z = d * 2.0 - 1.0; return 2.0 * ao.z * ao.w / (ao.w + ao.z - z * (ao.w - ao.z)); }
float depthAt(vec2 uv) { return lin(texture(texture1, uv).r); }
void main()
{
    vec2 uv = fragTexCoord;
    float d = texture(texture1, uv).r;
    if (d >= 0.99999) { finalColor = vec4(1.0); return; }
    float z = lin(d);
    float rpx = clamp(ao.y * projScale / z, 1.5, 18.0);
    float spin = fract(sin(dot(floor(uv * screenSize), vec2(12.9898, 78.233))) * 43758.5453) * 3.14159;
    float occ = 0.0;
    for (int i = 0; i < 4; i++) {
        float a = spin + float(i) * 0.785398;
        vec2 o = vec2(cos(a), sin(a)) * rpx * (0.5 + 0.25 * float(i)) / screenSize;
        float za = depthAt(uv + o), zb = depthAt(uv - o);
        float mid = 2.0 / (1.0 / za + 1.0 / zb);
        float crease = smoothstep(0.0, ao.y * 0.35, z - mid);
        float gap = 1.0 - smoothstep(ao.y, ao.y * 2.5, z - min(za, zb));
        occ += crease * gap;
    }
    occ *= 0.25;
    finalColor = vec4(vec3(1.0 - clamp(ao.x, 0.0, 1.0) * occ), 1.0);
}
""";

    public const string Final = PostHeader + Look + """
uniform sampler2D texture1;  // the base camera's bloom, at an eighth of its size
uniform float bloom;
uniform int look;            // 1: the base camera's grading applies here
uniform vec2 sourceSize;
uniform float dither;
void main()
{
    vec2 uv = fragTexCoord;
    // the picture's own pixel, fetched whole: the same texel the hard upscale would sample
    ivec2 px = min(ivec2(uv * sourceSize), ivec2(sourceSize) - 1);
    vec3 c = USE_LOOK && USE_CHROMATIC ? source(uv) : texelFetch(texture0, px, 0).rgb;
    if (USE_BLOOM) c += texture(texture1, uv).rgb * bloom;
    if (USE_LOOK) c = graded(c, uv);
    if (USE_DITHER) {
        // the 4x4 ordered-dither matrix worked out from the pixel's bits, not looked up in a table
        int a = px.x ^ px.y;
        float b = float(((a & 1) << 3) | ((px.y & 1) << 2) | (a & 2) | ((px.y >> 1) & 1)) / 16.0 - 0.5;
        const float levels = 31.0;
        c = floor(c * levels + 0.5 + b) / levels;
    }
    finalColor = vec4(c, 1.0);
}
""";

    /// <summary>Wraps a custom full-screen fragment body with the common inputs.</summary>
    public static string CustomPass(string source) =>
        source.Contains("#version") ? source : PostHeader + "uniform vec2 screenSize;\nuniform float time;\n" + source;
}
