/*
 * Holds two GLSL 3.30 stages as strings: the vertex stage passes world-space position and normal,
 * texture coordinates and vertex colour to the fragment stage, which lights and fogs each pixel.
 * The stages link by name, so an out and its matching in must be renamed together.
 */
namespace PedalPeak.Platform.Rendering;

/// <summary>The lit, fogged surface shader every mesh is drawn with.</summary>
internal static class Shaders
{
    /// <summary>
    /// The normal is multiplied with w = 0 so translation in matNormal drops out; fragPosition
    /// stays in world space because fog distance is measured from viewPos.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDir points the way light travels, hence the minus, and isn't normalised here, so its
    /// length scales the sun term. Upward normals get full ambient, downward ones 0.6 of it. With
    /// unlit at 1, lighting is bypassed but fog still applies; where fogDensity * d is 1, fog
    /// covers about 63%.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
            // Soft sky light from above keeps shaded sides readable.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (ambient * (0.6 + 0.4 * sky) + sunColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float d = length(viewPos - fragPosition);
            float fog = 1.0 - exp(-(fogDensity * d) * (fogDensity * d));
            finalColor = vec4(mix(rgb, fogColor, clamp(fog, 0.0, 1.0)), base.a);
        }
        """;
}
