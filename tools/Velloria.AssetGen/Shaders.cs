/*
 * Supplies the GLSL sources that SplashGenerator compiles to paint the cover. Each public constant
 * is the shared header Common followed by its own uniforms and main, so the #version line stays
 * first, as GLSL demands. Background computes its colour from the fragment's position and uniforms
 * alone, Dither passes a tinted texture through with noise added, and TextGradient takes only
 * coverage from the font atlas and its colour from the height on the page. The caller sets the
 * uniforms before drawing. Background loops over 18 bokeh entries, so the uploaded array must have
 * that length.
 */
namespace Velloria.AssetGen;

/// <summary>GLSL 330 fragment shaders (paired with raylib's default vertex shader).</summary>
internal static class Shaders
{
    /// <summary>
    /// fragTexCoord, fragColor, texture0 and colDiffuse are names raylib binds by itself; renaming
    /// one cuts the shader off from that input. designPos flips y because gl_FragCoord counts from
    /// the bottom: with a resolution of 2880x5120, fragment (1440, 3296) becomes design point (180,
    /// 228). The design constant must stay equal to SplashGenerator's DesignWidth and DesignHeight.
    /// In dither, two hashes in 0..1 are summed and lowered by 1, giving -1..1 with values near 0
    /// the likeliest.
    /// </summary>
    private const string Common = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 resolution;
        out vec4 finalColor;
        const vec2 design = vec2(360.0, 640.0);

        float hash12(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        // Triangular noise of +-1 LSB, added before the 8-bit write so gradients never band.
        float dither() { return (hash12(gl_FragCoord.xy) + hash12(gl_FragCoord.xy + vec2(17.31, 5.73)) - 1.0) / 255.0; }

        // Fragment position in design units (origin top-left).
        vec2 designPos() { return vec2(gl_FragCoord.x, resolution.y - gl_FragCoord.y) / resolution * design; }
        """;

    /// <summary>Plain textured/vertex-coloured drawing with dithering.</summary>
    public const string Dither = Common + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb + dither(), c.a);
        }
        """;

    /// <summary>Full-screen backdrop: vertical gradient, glow behind the bloom, floating bokeh, vignette.</summary>
    public const string Background = Common + """

        uniform vec2 glowCenter;
        uniform vec4 bokeh[18];

        vec3 screen(vec3 a, vec3 b) { return 1.0 - (1.0 - a) * (1.0 - b); }

        void main()
        {
            vec2 p = designPos();
            float t = p.y / design.y;

            vec3 c0 = vec3(0.300, 0.070, 0.170);   // wine rose
            vec3 c1 = vec3(0.215, 0.050, 0.135);   // deep wine
            vec3 c2 = vec3(0.125, 0.035, 0.105);   // dusky plum
            vec3 c3 = vec3(0.055, 0.020, 0.058);   // night plum
            vec3 col = mix(c0, c1, smoothstep(0.0, 0.45, t));
            col = mix(col, c2, smoothstep(0.35, 0.8, t));
            col = mix(col, c3, smoothstep(0.7, 1.05, t));

            vec2 d = (p - glowCenter) / vec2(1.0, 1.08);
            float r2 = dot(d, d);
            vec3 glow = vec3(0.80, 0.24, 0.36) * 0.34 * exp(-r2 / (2.0 * 150.0 * 150.0))
                      + vec3(1.00, 0.62, 0.60) * 0.20 * exp(-r2 / (2.0 * 72.0 * 72.0));
            col = screen(col, glow);

            for (int i = 0; i < 18; i++)
            {
                vec4 b = bokeh[i];
                float dist = length(p - b.xy);
                float disc = 1.0 - smoothstep(b.z * 0.55, b.z, dist);
                float rim = smoothstep(b.z * 0.6, b.z * 0.92, dist) * disc;
                col = screen(col, vec3(1.0, 0.70, 0.76) * b.w * (0.55 * disc + 0.45 * rim));
            }

            float v = length((p - vec2(180.0, 290.0)) / vec2(290.0, 470.0));
            col *= mix(1.0, 0.58, smoothstep(0.5, 1.3, v));

            finalColor = vec4(col + dither(), 1.0);
        }
        """;

    /// <summary>Text fill: the glyph atlas gives coverage, colour runs top-to-bottom between two tints.</summary>
    public const string TextGradient = Common + """

        uniform vec2 span;       // design-space y of the top and bottom of the gradient
        uniform vec4 colorTop;
        uniform vec4 colorBottom;

        void main()
        {
            float a = texture(texture0, fragTexCoord).a * fragColor.a;
            float t = clamp((designPos().y - span.x) / (span.y - span.x), 0.0, 1.0);
            vec4 c = mix(colorTop, colorBottom, smoothstep(0.0, 1.0, t));
            finalColor = vec4(c.rgb + dither(), c.a * a);
        }
        """;
}
