using Zonefall.Engine.Rendering;

namespace Zonefall.Engine.Desktop;

/// <summary>GLSL sources of the desktop renderer.</summary>
internal static class Shaders
{
    // The colour grade's curves: each channel a polynomial in u = 2x - 1, lowest power first. Applied to a vertex's
    // colour, as faces are flat and evenly lit and so have one colour each: only the fog mix is left per pixel, towards
    // a fog colour graded on the CPU. Per pixel the grade was most of the raster threads' work.
    private const string GradeCurves = """
        #ifdef GRADE_CURVE
        uniform vec3 gradeCurve[TERMS];
        vec3 levels(vec3 c) {
            vec3 u = clamp(c, 0.0, 1.0) * 2.0 - 1.0;
            vec3 g = gradeCurve[TERMS - 1];
            for (int k = TERMS - 2; k >= 0; k--) g = g * u + gradeCurve[k];
            return clamp(g, 0.0, 1.0);
        }
        #endif

        """;

    // The table fallback reads three texels per pixel: it follows any curve, at the raster threads' largest cost.
    private const string GradeTable = """
        #ifdef GRADE_TABLE
        uniform sampler2D texture0;
        vec3 levels(vec3 c) {
            // texel centres: 0 reads the first entry, 1 the last
            vec3 u = clamp(c, 0.0, 1.0) * (255.0 / 256.0) + 0.5 / 256.0;
            return vec3(texture(texture0, vec2(u.r, 0.5)).r, texture(texture0, vec2(u.g, 0.5)).g, texture(texture0, vec2(u.b, 0.5)).b);
        }
        #endif

        """;

    private const string GradeSaturation = """
        #if defined(GRADE_CURVE) || defined(GRADE_TABLE)
        uniform float saturation;
        vec3 grade(vec3 c) {
            vec3 g = levels(c);
            float l = dot(g, vec3(0.299, 0.587, 0.114));
            return clamp(mix(vec3(l), g, saturation), 0.0, 1.0);
        }
        #endif

        """;

    private static string Header(GradeMode mode) => "#version 330\n" + mode switch
    {
        GradeMode.Curve => $"#define GRADE_CURVE\n#define TERMS {PolynomialFit.Terms}\n",
        GradeMode.Table => "#define GRADE_TABLE\n",
        _ => "",
    };

    // The lit vertex shader's sun and sky light of a normal, the curves of the grade, and what it hands the fragment
    // shader.
    private const string VertexLight = """
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform float fogScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 fragColor;
        out vec3 fogVec;
        out float fogAmount;
        vec3 light(vec3 n) {
            float d = max(dot(n, -sunDir), 0.0);
            return mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * d;
        }

        """ + GradeCurves + GradeSaturation;

    // Vertices arrive in world space (already mirrored); texcoord x is how unlit, y how fogged.
    // Light is per vertex (flat faces make that exact for boxes), fog per pixel so long ground faces fade evenly.
    // Additive effects are left ungraded, as a grade lifts their black.
    public static string SceneVertex(GradeMode mode) => Header(mode == GradeMode.Curve ? mode : GradeMode.None) + VertexLight + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform float additive;
        void main() {
            vec3 lit = vertexColor.rgb * light(normalize(vertexNormal));
            vec3 c = mix(lit, vertexColor.rgb, vertexTexCoord.x);
        #ifdef GRADE_CURVE
            if (additive < 0.5) c = grade(c);
        #endif
            fragColor = vec4(c, vertexColor.a);
            fogAmount = vertexTexCoord.y;
            fogVec = (vertexPosition - viewPos) * fogScale;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Static faces baked lit and graded: their colour is final but for the fog.
    public const string PrelitVertex = """
        #version 330
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform float fogScale;
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec4 fragColor;
        out vec3 fogVec;
        out float fogAmount;
        void main() {
            fragColor = vertexColor;
            fogAmount = vertexTexCoord.y;
            fogVec = (vertexPosition - viewPos) * fogScale;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Fog per pixel; with the table fallback the grade is applied here too. The vertex shader hands over the way from
    // the eye already scaled to the fog's width, so a pixel's fog is its length less the start: everything that is the
    // same for the whole draw (the fog's range, fading additive effects to black rather than to the fog colour) is
    // worked out on the CPU, as the raster threads would otherwise redo it for every pixel.
    public static string SceneFragment(GradeMode mode) => Header(mode == GradeMode.Table ? mode : GradeMode.None) + GradeTable + GradeSaturation + """
        in vec4 fragColor;
        in vec3 fogVec;
        in float fogAmount;
        uniform vec3 fogColor;
        uniform float fogOffset;
        #ifdef GRADE_TABLE
        uniform float additive;
        #endif
        out vec4 finalColor;
        void main() {
            float f = clamp(length(fogVec) - fogOffset, 0.0, 1.0) * fogAmount;
            vec3 c = mix(fragColor.rgb, fogColor, f);
        #ifdef GRADE_TABLE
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
