/*
 * Holds the GLSL 330 sources for drawing the scene and for grading the finished image, as text
 * compiled at run time. Vertex feeds LitFragment through the out and in variables, which link by
 * name and type, so a change to one must be made in both. LitFragment settles the base colour
 * (livery, then two-tone shift), lights it, adds emission and glass reflections, and blends fog
 * last so that distance hides all of these. With fogRange (120, 700), a fragment 410 away is half
 * fog; an end not above the start turns fog off. PostFragment then samples that image, adding
 * bloom before saturation and contrast.
 */
namespace Platform.Rendering;

/// <summary>Our GLSL programs. Positions arrive already mirrored into the GL frame by the model matrix.</summary>
internal static class Shaders
{
    /// <summary>
    /// Carries each vertex to clip space and hands on what the lighting needs. matModel must give
    /// world space, because LitFragment measures fragPosition against viewPos and projects it with
    /// lightVP; mvp must contain the same model transform, or light and fog would be worked out for
    /// a place other than the one drawn. The normal goes in with w = 0, so translation cannot bend
    /// it. LitFragment normalises it again because interpolation shortens it: midway between
    /// (1,0,0) and (0,1,0) lies (0.5,0.5,0), length about 0.71. The #version line has to stay ahead
    /// of all other GLSL statements.
    /// </summary>
    public const string Vertex = """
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

    // One program for lit surfaces and car paint: paint adds a two-tone shift by viewing angle and a livery layer.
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
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float paint;
        uniform vec4 chameleon;
        uniform float useLivery;
        uniform sampler2D texture1;
        uniform float occlusion;
        uniform vec4 emission;
        uniform float dissolve;
        uniform float alphaScale;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        uniform float emissionByBase;
        uniform float glass;
        uniform vec3 skyTop;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        // 1 in sunlight, 0 in the sun's shadow; pushed out along the normal so a surface does not shadow itself
        float sunVisible(vec3 n) {
            vec4 l = lightVP * vec4(fragPosition + n * shadowParams.y, 1.0);
            vec3 p = l.xyz / l.w * 0.5 + 0.5;
            vec2 edge = abs(p.xy - 0.5);
            float fade = smoothstep(0.42, 0.5, max(edge.x, edge.y));
            if (fade >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - 0.0006;
            float lit;
            if (shadowParams.w > 0.5) {
                float o = shadowParams.z * 0.75;
                lit = (step(z, texture(shadowMap, p.xy + vec2(-o, -o)).r) + step(z, texture(shadowMap, p.xy + vec2(o, -o)).r)
                     + step(z, texture(shadowMap, p.xy + vec2(-o, o)).r) + step(z, texture(shadowMap, p.xy + vec2(o, o)).r)) * 0.25;
            } else {
                lit = step(z, texture(shadowMap, p.xy).r);
            }
            return mix(lit, 1.0, fade);
        }
        void main() {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (paint > 0.5) {
                // the livery carries the body colour, so the two-tone shift goes over it, not under it
                if (useLivery > 0.5) {
                    vec4 liv = texture(texture1, fragTexCoord);
                    base.rgb = mix(base.rgb, liv.rgb, liv.a);
                }
                // Two-tone: toward the second colour's hue where the surface turns away from the eye. A grey second
                // colour is plain paint; a bright one (channels above 1) is brought back to its hue at full strength.
                float peak = max(max(chameleon.r, chameleon.g), chameleon.b);
                vec3 tone = chameleon.rgb / max(peak, 1.0);
                float chroma = max(max(tone.r, tone.g), tone.b) - min(min(tone.r, tone.g), tone.b);
                float facing = clamp(dot(n, v), 0.0, 1.0);
                float shift = clamp(chroma, 0.0, 1.0) * clamp(chameleon.a, 0.0, 1.0) * smoothstep(0.15, 0.95, 1.0 - facing);
                base.rgb = mix(base.rgb, tone, shift);
                if (dissolve > 0.0 && hash(floor(fragTexCoord * 256.0)) < dissolve) discard;
            }
            vec3 color;
            if (unlit > 0.5) {
                color = base.rgb;
            } else {
                float diff = max(dot(n, -sunDir), 0.0);
                if (shadowParams.x > 0.5 && diff > 0.0) diff *= sunVisible(n);
                float ao = mix(1.0, 0.55 + 0.45 * clamp(n.y * 0.5 + 0.5, 0.0, 1.0), occlusion);
                color = base.rgb * (ambient * ao + sunColor * diff);
                if (paint > 0.5) {
                    vec3 h = normalize(-sunDir + v);
                    color += sunColor * pow(max(dot(n, h), 0.0), 48.0) * 0.6 * step(0.001, diff);
                    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 4.0);
                    color += ambient * rim * 0.35;
                }
            }
            // lamps glow in their own colour: the emission scales the surface's colour instead of adding white
            color += mix(emission.rgb, emission.rgb * base.rgb * 2.0, emissionByBase) * emission.a;
            float alpha = base.a;
            if (glass > 0.5 && unlit < 0.5) {
                // window glass (marked by the texture's alpha): the sky mirrored, stronger at grazing angles, and the sun
                float g = clamp((1.0 - tex.a) * 2.0, 0.0, 1.0);
                vec3 r = reflect(-v, n);
                vec3 sky = mix(fogColor, skyTop, clamp(r.y * 1.5, 0.0, 1.0));
                float f = 0.2 + 0.6 * pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
                color = mix(color, sky, g * f);
                float lit = max(dot(n, -sunDir), 0.0) > 0.0 && shadowParams.x > 0.5 ? sunVisible(n) : 1.0;
                color += sunColor * pow(max(dot(r, -sunDir), 0.0), 80.0) * g * lit;
                alpha = 1.0;
            }
            float d = length(viewPos - fragPosition);
            float fog = fogRange.y > fogRange.x ? clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, fogColor, fog), clamp(alpha * alphaScale, 0.0, 1.0));
        }
        """;

    // Colour grading and a cheap bloom over the scene drawn off-screen.
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float bloom;
        uniform float saturation;
        uniform float contrast;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (bloom > 0.0) {
                vec3 b = vec3(0.0);
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++) {
                        vec3 s = texture(texture0, fragTexCoord + vec2(i, j) * texel * 4.0).rgb;
                        b += max(s - 0.72, 0.0);
                    }
                c += b / 9.0 * bloom * 2.5;
            }
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
