/*
 * Holds the GLSL sources of the renderer and puts the surface programs together. Surface turns a
 * surface kind and a few switches into #define lines through Defines, then sets that head before
 * the shared vertex stage and before the shared fragment declarations plus one body per kind. The
 * remaining public programs carry their own #version line and are complete as they stand, while
 * WaterFragmentBody is only a body. Names such as vertexPosition, mvp, matModel, colDiffuse and
 * texture0 are the ones raylib binds by itself, so renaming them would cut that link.
 */
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// The surface programs. Sun, sky light and fog are worked out per vertex: on a software rasteriser every
/// per-pixel operation is paid over a million times a frame, so a pixel only fetches its surface texture,
/// applies the shadow and (at night) the lamp.
/// </summary>
internal static class Shaders
{
    /// <summary>Common vertex stage; the defines pick what it hands on.</summary>
    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec4 wind;      // xz: direction × metres of sway, z unused, w: time × frequency
        uniform float unlit;
        uniform mat4 lightVP;
        uniform vec4 colDiffuse;
        out vec4 vColor;        // surface colour (lit per vertex unless the pixel lights it)
        out vec3 vSun;          // sun light reaching the vertex, kept apart for the shadow
        out vec3 vSky;          // ambient light
        out float vFog;         // 1 near … 0 lost in fog
        out vec2 vUv;
        out vec4 vWeights;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec3 vShadow;
        void main() {
            vec3 p = vertexPosition;
        #ifdef WIND
            float sway = vertexTangent.x;
            if (sway > 0.0) {
                float phase = wind.w + p.x * 0.11 + p.z * 0.07;
                float gust = 0.75 + 0.25 * sin(phase * 0.37);
                p.xz += vec2(wind.x, wind.y) * sway * gust * (0.6 + 0.4 * sin(phase));
            }
        #endif
            vec4 world = matModel * vec4(p, 1.0);
            vWorld = world.xyz;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vNormal = n;
            float diffuse = max(dot(n, -sunDir), 0.0);
            vSun = sunColor * diffuse;
            vSky = ambient * (0.8 + 0.2 * n.y);
            float d = length(viewPos - world.xyz) * fogDensity;
            vFog = exp(-d * d);
            vUv = vertexTexCoord;
            vWeights = vertexTangent;
        #ifdef SHADOW
            vShadow = (lightVP * world).xyz * 0.5 + 0.5;
        #endif
        #ifdef PIXEL_LIGHT
            vColor = vertexColor;
        #ifdef FOLD
            // Surface colour and fog folded into the light here: fewer values to interpolate and multiply per pixel.
            vec3 base = vertexColor.rgb * colDiffuse.rgb * vFog;
            vColor = vec4(base, 1.0);
            vSky = base * vSky;
            vSun = base * vSun;
        #endif
        #else
            vec3 lit = vertexColor.rgb * (vSky + vSun);
            vColor = vec4(mix(lit, vertexColor.rgb, unlit), vertexColor.a);
        #endif
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>Shadow, lamp and fog shared by the pixel-lit surfaces.</summary>
    const string FragmentCommon = """
        in vec4 vColor;
        in vec3 vSun;
        in vec3 vSky;
        in float vFog;
        in vec2 vUv;
        in vec4 vWeights;
        in vec3 vWorld;
        in vec3 vNormal;
        in vec3 vShadow;
        uniform sampler2D texture0;
        uniform sampler2D texture1;   // the sun's shadow map of the still scenery round the rider
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 shadowParams;    // x, w: map texel across and up, y: shade left in shadow, z: depth bias
        uniform vec3 lampPos;
        uniform vec3 lampDir;
        uniform vec4 lampParams;      // x: cos outer, y: 1 / (cos inner - cos outer), z: 1 / range², w: intensity
        uniform vec3 lampColor;
        uniform vec4 fadeA;           // camera position, w: fade radius
        uniform vec4 fadeB;           // focus position, w: 1 when fading
        out vec4 finalColor;

        bool inMap(vec3 at) { return at.x > 0.0 && at.x < 1.0 && at.y > 0.0 && at.y < 1.0 && at.z < 1.0; }

        float sunShade() {
        #ifdef SHADOW
            if (!inMap(vShadow)) return 1.0;
            vec3 at = vShadow;
            float z = at.z - shadowParams.z;
        #ifdef SHADOW_SOFT
            vec2 t = shadowParams.xw;
            float lit = step(z, texture(texture1, at.xy + vec2(-t.x, -t.y)).r) + step(z, texture(texture1, at.xy + vec2(t.x, -t.y)).r)
                      + step(z, texture(texture1, at.xy + vec2(-t.x, t.y)).r) + step(z, texture(texture1, at.xy + vec2(t.x, t.y)).r);
            return mix(shadowParams.y, 1.0, lit * 0.25);
        #else
            return z > texture(texture1, at.xy).r ? shadowParams.y : 1.0;
        #endif
        #else
            return 1.0;
        #endif
        }

        vec3 lamp() {
        #ifdef LAMP
            vec3 l = vWorld - lampPos;
            float d2 = dot(l, l);
            vec3 dir = l * inversesqrt(d2);
            float cone = clamp((dot(dir, lampDir) - lampParams.x) * lampParams.y, 0.0, 1.0);
            float fall = max(1.0 - d2 * lampParams.z, 0.0);
            // A low lamp meets the road at a glancing angle: a pure cosine would leave only a pool at the wheel.
            return lampColor * (lampParams.w * cone * cone * fall * (0.3 + 0.7 * max(dot(vNormal, -dir), 0.0)));
        #else
            return vec3(0.0);
        #endif
        }

        vec3 fogged(vec3 rgb) { return mix(fogColor, rgb, vFog); }
        """;

    /// <summary>
    /// Fragment body for kinds without one of their own. Light arrives already in vColor, so only
    /// the material colour, the optional texture and fog are applied here. The fade projects the
    /// point onto the line from camera (0) to focus (1): with the focus 10 away and radius 2, a
    /// point halfway along and 1 to the side is veiled, while one at 0.95 is kept, so things beside
    /// the focus stay solid. Discarded pixels write no depth either, so what lies behind shows
    /// through without blending or sorting.
    /// </summary>
    const string PlainFragment = """
        void main() {
        #ifdef FADE
            if (fadeB.w > 0.0) {
                vec3 ab = fadeB.xyz - fadeA.xyz;
                float along = clamp(dot(vWorld - fadeA.xyz, ab) / dot(ab, ab), 0.0, 1.0);
                vec3 off = vWorld - (fadeA.xyz + ab * along);
                if (along < 0.9 && dot(off, off) < fadeA.w * fadeA.w) {
                    // Screen-door fade: every other pixel, so what blocks the view shows as a veil.
                    if (mod(gl_FragCoord.x + gl_FragCoord.y, 2.0) < 1.0) discard;
                }
            }
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, vUv) * colDiffuse * vColor;
        #else
            vec4 base = colDiffuse * vColor;
        #endif
            finalColor = vec4(fogged(base.rgb), base.a);
        }
        """;

    /// <summary>Ground: the detail texture holds grass, dirt, rock and snow in its four channels, weighed per vertex.</summary>
    const string GroundFragment = """
        void main() {
            vec3 rgb = vSky + vSun * sunShade();
        #ifdef LAMP
            rgb += vColor.rgb * lamp();
        #endif
        #ifdef DETAIL
            float grain = dot(texture(texture0, vUv), vWeights);
            rgb *= 0.55 + 0.9 * grain;
        #endif
            finalColor = vec4(rgb + fogColor * (1.0 - vFog), 1.0);
        }
        """;

    /// <summary>Road: asphalt grain from the texture's red channel; wet roads darken and catch the sky at a glance.</summary>
    const string RoadFragment = """
        uniform vec4 wet;   // x: wetness, yzw: sky colour
        void main() {
            vec3 rgb = vSky + vSun * sunShade();
        #ifdef LAMP
            rgb += vColor.rgb * lamp();
        #endif
        #ifdef DETAIL
            rgb *= 0.7 + 0.6 * texture(texture0, vUv).r;
        #endif
        #ifdef WET
            // Compiled in only for wet roads: a software renderer pays both sides of a branch on every pixel.
            vec3 v = normalize(vWorld - fadeA.xyz);
            float dry = 1.0 - abs(v.y), glance = dry * dry * dry * dry, t = glance * 0.55 * wet.x;
            rgb = rgb * ((1.0 - 0.35 * wet.x) * (1.0 - t)) + wet.yzw * (vFog * t);
        #endif
            finalColor = vec4(rgb + fogColor * (1.0 - vFog), 1.0);
        }
        """;

    /// <summary>Water: two layers of one wave texture, moved by the wave matrices; the sky shows at a glance, the sun glints.</summary>
    public const string WaterFragmentBody = """
        uniform mat4 waveMatrix;
        uniform mat4 waveMatrix2;
        uniform vec3 waterDeep;
        uniform vec3 skyColor;
        uniform vec3 sunDirFs;
        void main() {
            vec2 at = vWorld.xz * 0.0625;
            vec2 a = (waveMatrix * vec4(at, 0.0, 1.0)).xy;
            vec2 b = (waveMatrix2 * vec4(at, 0.0, 1.0)).xy;
            vec2 slope = texture(texture0, a).rg + texture(texture0, b).rg - 1.0;
            vec3 n = normalize(vec3(slope.x * 0.5, 1.0, slope.y * 0.5));
            vec3 v = normalize(vWorld - fadeA.xyz);
            float fresnel = 0.08 + 0.92 * pow(1.0 - max(dot(-v, n), 0.0), 4.0);
            vec3 r = reflect(v, n);
            float glint = pow(max(dot(r, -sunDirFs), 0.0), 80.0);
            vec3 rgb = mix(waterDeep * (vSky + vSun), skyColor, fresnel) + vSun * glint * 1.5;
            finalColor = vec4(fogged(rgb), 1.0);
        }
        """;

    /// <summary>Glow: straight vertex colour, added on top.</summary>
    const string GlowFragment = """
        void main() { finalColor = vec4(vColor.rgb * colDiffuse.rgb * vFog, vColor.a * colDiffuse.a); }
        """;

    /// <summary>Depth of the shadow casters, seen from the sun.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant and carries nothing; the useful result is the depth the rasteriser
    /// writes from gl_Position. sunShade compares that depth with vShadow.z, so casters must be
    /// drawn with the same light matrix the surfaces get as lightVP. The paired vertex stage
    /// applies no wind, so casters stand unswayed.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Rain streaks or snow flakes: each quad keeps its place in the world and wraps round a box that follows its object.</summary>
    /// <summary>A moving thing's sun shadow: each vertex slid along the light onto the ground plane under it.</summary>
    public const string FlatShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 plane;     // xyz: normal, w: −normal·point
        uniform vec3 sunDir;    // the way the light travels
        void main() {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            float height = dot(plane.xyz, w.xyz) + plane.w;
            float along = min(dot(plane.xyz, sunDir), -0.05);
            vec3 p = w.xyz - sunDir * (height / along);
            gl_Position = matProjection * matView * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Pairs with FlatShadowVertex, which hands on nothing but a position, so each covered pixel
    /// gets the same shade. For the plane y = 0 and sunDir (0.6, -0.8, 0), a vertex at height 2 has
    /// along = -0.8 and moves by 2.5 times sunDir: 1.5 sideways and 2 down, onto the plane. Capping
    /// along at -0.05 avoids a division by zero and limits the slide to 20 times the height when
    /// the sun is near the horizon.
    /// </summary>
    public const string FlatShadowFragment = """
        #version 330
        uniform vec4 shade;
        out vec4 finalColor;
        void main() { finalColor = shade; }
        """;

    /// <summary>
    /// Wraps each drop into the box with mod, which in GLSL stays positive: with a corner at -10
    /// and size 20, a height of -13 becomes -10 + 17 = 7. The four corners of a quad must share one
    /// rest position, or they would wrap and flutter apart. Streaks longer than 1.5 widths lie
    /// along the fall, shorter ones turn to face the eye. The width reaches out to both sides, so a
    /// quad is twice fall.z across. Drops are invisible within 1.5 of the eye and reach full
    /// strength at 5.5. boxSize must not be zero on any axis.
    /// </summary>
    public const string PrecipitationVertex = """
        #version 330
        in vec3 vertexPosition;   // rest position inside the box
        in vec2 vertexTexCoord;   // corner: x across (-1, 1), y along (0, 1)
        in vec4 vertexColor;
        uniform mat4 mvp;         // view × projection only: positions are built in world space here
        uniform vec3 boxOrigin;   // the object's position
        uniform vec3 boxSize;
        uniform vec4 fall;        // x: speed m/s, y: streak length, z: width, w: time
        uniform vec4 drift;       // xz: wind drift m/s, w: flutter
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 vColor;
        void main() {
            float t = fall.w;
            float seed = vertexPosition.x * 1.7 + vertexPosition.z * 2.3;
            vec3 moved = vertexPosition + vec3(drift.x * t + drift.w * sin(t * 1.3 + seed), -fall.x * t, drift.z * t + drift.w * cos(t * 1.1 + seed));
            vec3 corner = boxOrigin - boxSize * 0.5;
            vec3 p = corner + mod(moved - corner, boxSize);
            vec3 toEye = viewPos - p;
            vec3 down = normalize(vec3(drift.x, -fall.x, drift.z));
            vec3 side = normalize(cross(down, toEye));
            vec3 along = fall.y > fall.z * 1.5 ? down : normalize(cross(toEye, side));
            p += side * (vertexTexCoord.x * fall.z) + along * (vertexTexCoord.y * fall.y);
            float d = length(toEye);
            // Close to the eye a streak would fill the view: fade it out within a few metres.
            float near = clamp((d - 1.5) / 4.0, 0.0, 1.0);
            vColor = vec4(vertexColor.rgb, vertexColor.a * near * exp(-d * d * fogDensity * fogDensity * 4.0));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>The vertex colour tinted by the material: rain, snow and the sky use it.</summary>
    public const string VertexColorFragment = """
        #version 330
        in vec4 vColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vColor * colDiffuse; }
        """;

    /// <summary>Sky dome: drawn last among the opaque things, at the far plane, so only uncovered pixels pay for it.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 vColor;
        void main() {
            vColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    /// <summary>Detail objects: one small shape, many instances (x, y, z, size) from a static buffer, swaying by vertex alpha.</summary>
    public const string DetailVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in vec4 instanceData;
        uniform mat4 mvp;          // view × projection
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec4 wind;
        uniform vec2 detailRange;  // x: full size within, y: gone beyond
        out vec3 vLit;
        out float vFog;
        void main() {
            vec3 at = instanceData.xyz;
            float d = length(viewPos - at);
            float size = instanceData.w * (1.0 - smoothstep(detailRange.x, detailRange.y, d));
            float yaw = fract(sin(dot(at.xz, vec2(12.9898, 78.233))) * 43758.5453) * 6.2832;
            float c = cos(yaw), s = sin(yaw);
            vec3 p = vertexPosition * size;
            p = vec3(c * p.x + s * p.z, p.y, -s * p.x + c * p.z);
            float sway = vertexColor.a;
            float phase = wind.w * 1.6 + at.x * 0.31 + at.z * 0.23;
            p.xz += vec2(wind.x, wind.y) * sway * size * (0.8 + 0.6 * sin(phase));
            vec3 n = vertexNormal;
            n = vec3(c * n.x + s * n.z, n.y, -s * n.x + c * n.z);
            vLit = vertexColor.rgb * (ambient * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDir), 0.0));
            float f = d * fogDensity;
            vFog = exp(-f * f);
            gl_Position = mvp * vec4(at + p, 1.0);
        }
        """;

    /// <summary>
    /// Light and fog come finished from DetailVertex, and alpha is fixed at 1 because the vertex
    /// alpha there means sway, not opacity. Distance is taken to the instance's origin, so a whole
    /// instance shares one fog value and shrinks evenly: with a range of 40 to 60 it has half its
    /// size at 50 and none from 60 on. Its yaw is hashed from its position, so it stays the same
    /// from frame to frame.
    /// </summary>
    public const string DetailFragment = """
        #version 330
        in vec3 vLit;
        in float vFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(fogColor, vLit, vFog), 1.0); }
        """;

    /// <summary>Edge smoothing over the finished 3D image (FXAA, the compact variant): blends along edges found by luma.</summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main() {
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            vec3 rgbM = texture(texture0, fragTexCoord).rgb;
            float lNW = dot(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb, toLuma);
            float lNE = dot(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb, toLuma);
            float lSW = dot(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb, toLuma);
            float lSE = dot(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb, toLuma);
            float lM = dot(rgbM, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lB = dot(b, toLuma);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    /// <summary>
    /// Builds the head of a surface program. GLSL wants #version before any other statement and
    /// each directive on its own line, so "SHADOW" and "LAMP" give the version line followed by two
    /// #define lines.
    /// </summary>
    static string Defines(params string[] defines)
    {
        var s = "#version 330\n";
        foreach (var d in defines) s += $"#define {d}\n";
        return s;
    }

    /// <summary>
    /// Returns vertex and fragment source for one surface. A switch only shows where the body reads
    /// it: shadow, lamp and detail on ground and road, wet on road, textured and fade on the plain
    /// body. Road with wet and water also take the camera position from fadeA, so that uniform must
    /// be set for them even without fade.
    /// </summary>
    public static (string Vs, string Fs) Surface(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured = false, bool fade = false, bool wet = false)
    {
        var defs = new List<string>();
        // Makes the vertex stage fill vShadow and sunShade read it. There is no divide by w, so
        // lightVP must be an orthographic projection. Points outside the map count as fully lit.
        if (shadow) defs.Add("SHADOW");
        // Takes four samples instead of one: with three of them lit and a shade of 0.4, the sun
        // keeps mix(0.4, 1, 0.75) = 0.85.
        if (shadow && soft) defs.Add("SHADOW_SOFT");
        // The cone goes from 0 at the outer angle to 1 at the inner and is then squared: cosines
        // of 0.8 and 0.9 make lampParams.y 10, so 0.85 gives 0.5, then 0.25. At half the range the
        // falloff is 0.75.
        if (lamp) defs.Add("LAMP");
        // A grain of 0.5 leaves brightness alone on both bodies: 0.55 + 0.9 * 0.5 and 0.7 + 0.6 *
        // 0.5 are both 1.
        if (detail) defs.Add("DETAIL");
        if (textured) defs.Add("TEXTURED");
        if (fade) defs.Add("FADE");
        if (wet) defs.Add("WET");
        switch (kind)
        {
            // FOLD multiplies surface colour and fog into vSky, vSun and vColor, and the ground
            // and road bodies rely on it: they add only fogColor * (1 - vFog). With colour 0.5,
            // light 1 and fog 0.8 the folded light is 0.4, the same as 0.5 faded by 0.8. WIND
            // stays off because it reads vertexTangent.x as sway, while the ground keeps its
            // texture weights there.
            case SurfaceKind.Ground: defs.Add("PIXEL_LIGHT"); defs.Add("FOLD"); break;
            case SurfaceKind.Road: defs.Add("PIXEL_LIGHT"); defs.Add("FOLD"); break;
            // Not folded, because the water body applies fog itself through fogged and would
            // otherwise fade its light twice. It also uses waterDeep in place of the vertex
            // colour.
            case SurfaceKind.Water: defs.Add("PIXEL_LIGHT"); break;
            // These kinds are lit per vertex, and unlit = 1 keeps the raw vertex colour. Glow
            // comes this way too, so it shows its plain colour only with unlit at 1.
            default: defs.Add("WIND"); break;
        }
        var head = Defines(defs.ToArray());
        // A kind without an arm here gets the plain body, which expects light already in vColor; a
        // new pixel-lit kind needs an entry in both switches.
        string body = kind switch
        {
            SurfaceKind.Ground => GroundFragment,
            SurfaceKind.Road => RoadFragment,
            SurfaceKind.Water => WaterFragmentBody,
            SurfaceKind.Glow => GlowFragment,
            _ => PlainFragment,
        };
        // Both stages get the same head, so the values one writes match what the other reads. The
        // raw strings end without a newline, so a body must not begin with a # directive: it would
        // land on the last line of FragmentCommon.
        return (head + Vertex, head + FragmentCommon + body);
    }
}
