using Zonefall.Engine.Rendering;

namespace Zonefall.Engine.Desktop;

/// <summary>GLSL sources of the desktop renderer.</summary>
internal static class Shaders
{
    // What both vertex shaders share: the sun and sky light of a normal, and what they hand the fragment shader.
    private const string VertexLight = """
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 fragColor;
        out vec3 worldPos;
        out float fogAmount;
        vec3 light(vec3 n) {
            float d = max(dot(n, -sunDir), 0.0);
            return mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * d;
        }

        """;

    // Vertices arrive in world space (already mirrored); texcoord x is how unlit, y how fogged.
    // Light is per vertex (flat faces make that exact for boxes), fog per pixel so long ground faces fade evenly.
    public const string SceneVertex = "#version 330\n" + VertexLight + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        void main() {
            vec3 lit = vertexColor.rgb * light(normalize(vertexNormal));
            fragColor = vec4(mix(lit, vertexColor.rgb, vertexTexCoord.x), vertexColor.a);
            fogAmount = vertexTexCoord.y;
            worldPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced parts: the per-instance matrix carries the tint in its spare row (x, y, z) and 1 + how unlit in its corner.
    // Normals are divided by the squared axis scales, which is the inverse transpose for scale-then-rotate matrices.
    public const string InstancedVertex = "#version 330\n" + VertexLight + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        void main() {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            float unlit = clamp(m[3][3] - 1.0, 0.0, 1.0);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            vec3 a = m[0].xyz, b = m[1].xyz, c = m[2].xyz;
            vec3 n = normalize(mat3(m) * (vertexNormal / max(vec3(dot(a, a), dot(b, b), dot(c, c)), vec3(1e-8))));
            vec3 col = vertexColor.rgb * tint;
            fragColor = vec4(mix(col * light(n), col, unlit), 1.0);
            fogAmount = 1.0;
            worldPos = wp.xyz;
            gl_Position = mvp * wp;
        }
        """;

    // The colour grade is applied here, per pixel, so no separate full-screen pass is needed: as a polynomial per
    // channel (GRADE_CURVE, a few multiply-adds) when one fits the curves closely, else from its table (GRADE_TABLE,
    // three texture reads, the raster threads' largest cost). Additive effects are left ungraded, as a grade lifts
    // their black.
    public static string SceneFragment(GradeMode mode) => "#version 330\n" + mode switch
    {
        GradeMode.Curve => $"#define GRADE_CURVE\n#define TERMS {PolynomialFit.Terms}\n",
        GradeMode.Table => "#define GRADE_TABLE\n",
        _ => "",
    } + SceneFragmentBody;

    private const string SceneFragmentBody = """
        in vec4 fragColor;
        in vec3 worldPos;
        in float fogAmount;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange; // start, end, on
        uniform float additive;
        out vec4 finalColor;
        #if defined(GRADE_CURVE) || defined(GRADE_TABLE)
        #define GRADED
        uniform float saturation;
        #ifdef GRADE_CURVE
        uniform vec3 gradeCurve[TERMS]; // in u = 2x - 1, lowest power first
        vec3 levels(vec3 c) {
            vec3 u = clamp(c, 0.0, 1.0) * 2.0 - 1.0;
            vec3 g = gradeCurve[TERMS - 1];
            for (int k = TERMS - 2; k >= 0; k--) g = g * u + gradeCurve[k];
            return clamp(g, 0.0, 1.0);
        }
        #else
        uniform sampler2D texture0;
        vec3 levels(vec3 c) {
            // texel centres: 0 reads the first entry, 1 the last
            vec3 u = clamp(c, 0.0, 1.0) * (255.0 / 256.0) + 0.5 / 256.0;
            return vec3(texture(texture0, vec2(u.r, 0.5)).r, texture(texture0, vec2(u.g, 0.5)).g, texture(texture0, vec2(u.b, 0.5)).b);
        }
        #endif
        vec3 grade(vec3 c) {
            vec3 g = levels(c);
            float l = dot(g, vec3(0.299, 0.587, 0.114));
            return clamp(mix(vec3(l), g, saturation), 0.0, 1.0);
        }
        #endif
        void main() {
            float dist = length(worldPos - viewPos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogRange.z * fogAmount;
            vec3 target = additive > 0.5 ? vec3(0.0) : fogColor;
            vec3 c = mix(fragColor.rgb, target, f);
        #ifdef GRADED
            if (additive < 0.5) c = grade(c);
        #endif
            finalColor = vec4(c, fragColor.a);
        }
        """;

    // Edge smoothing over the scene texture, for the levels that smooth or draw at another resolution.
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float smoothing;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            vec3 nw = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb;
            vec3 ne = texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb;
            vec3 sw = texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb;
            vec3 se = texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(c);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-smoothing), vec2(smoothing)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}

/// <summary>How the scene shader applies the colour grade.</summary>
internal enum GradeMode { None, Curve, Table }
