/*
 * Supplies the shader source that the renderer compiles and runs on the GPU, as constants with no
 * state. SceneRenderer pairs MeshVertex with LitFragment or UnlitFragment to draw meshes, while
 * QuadVertex is the vertex stage for blurring a finished picture and copying it to its
 * destination. Stages are linked by name, so an output renamed in a vertex stage must be renamed
 * in its fragment stages too. Names such as vertexPosition, mvp, matModel and texture0 are the
 * ones raylib looks up by itself. The lit light arrays and loop hold four entries, which ties them
 * to SceneRenderList.MaxLights, the size of the arrays SceneRenderer fills.
 */
namespace Velloria.Engine.Raylib;

/// <summary>The GLSL of the 3D scene: the lit and unlit mesh shaders, the blur and the resolve.</summary>
public static class SceneShaderCode
{
    /// <summary>World position, normal, colour and texture coordinate for the fragment shaders.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;       // the material's texture offset (scrolling textures)
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord + uvOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Soft lighting in linear light: a sky-to-ground ambient, wrapped diffuse per light whose shadow
    /// side deepens towards the saturated colour (as light scattered in a petal does), light passing
    /// through thin surfaces from behind, a soft sheen, a rim light; a gentle shoulder keeps highlights
    /// from clipping, and a little dither keeps smooth gradients free of bands.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 baseColor;
        uniform sampler2D texture0;  // the material's picture, or plain white
        uniform vec4 viewPos;        // xyz camera position, w = 1 for an orthographic camera
        uniform vec3 viewForward;
        uniform int lightCount;
        uniform vec4 lightVector[4]; // xyz: direction of travel (w = 0) or position (w = 1)
        uniform vec4 lightColor[4];  // rgb: linear colour x intensity, a: range of a point light
        uniform vec3 skyColor;       // linear, x intensity
        uniform vec3 groundColor;
        uniform vec4 rimColor;       // rgb linear, a strength
        uniform vec4 surface;        // x sheen, y gloss, z wrap, w translucency
        uniform float emission;
        uniform vec4 surface2;       // x shade of back faces, y = -1 for a mirrored object
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toDisplay(vec3 c) { return pow(max(c, vec3(0.0)), vec3(1.0 / 2.2)); }

        // Identity below the knee, then a smooth approach to 1.
        vec3 shoulder(vec3 c)
        {
            const float knee = 0.72;
            vec3 over = max(c - knee, vec3(0.0));
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        }

        void main()
        {
            vec4 albedoIn = baseColor * fragColor * texture(texture0, fragTexCoord);
            vec3 albedo = toLinear(albedoIn.rgb);
            vec3 n = normalize(fragNormal);
            // A mirrored object winds its triangles the other way round on screen.
            bool front = gl_FrontFacing == (surface2.y > 0.0);
            if (!front) n = -n;
            vec3 v = viewPos.w > 0.5 ? -normalize(viewForward) : normalize(viewPos.xyz - fragPosition);
            float nv = clamp(dot(n, v), 0.0, 1.0);

            // Deep, saturated version of the colour for the side turned from the light.
            float peak = max(max(albedo.r, albedo.g), max(albedo.b, 1e-4));
            vec3 deep = albedo * pow(albedo / peak, vec3(0.6));

            float up = clamp(n.y * 0.5 + 0.5, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, up * up * (3.0 - 2.0 * up));
            // The back of a double-sided surface is mostly the hidden inside (of a cup, of a flower): shaded deeper.
            float inside = front ? 1.0 : surface2.x;
            vec3 colour = ambient * mix(deep, albedo, 0.35 + 0.65 * up) * inside;

            float wrap = surface.z;
            float gloss = max(surface.y, 1.0);
            vec3 sheen = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float fade = 1.0;
                if (lightVector[i].w < 0.5)
                {
                    l = -normalize(lightVector[i].xyz);
                }
                else
                {
                    vec3 d = lightVector[i].xyz - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float x = clamp(1.0 - dist / max(lightColor[i].a, 1e-3), 0.0, 1.0);
                    fade = x * x;
                }
                vec3 radiance = lightColor[i].rgb * fade;
                float nl = dot(n, l);
                float lit = clamp((nl + wrap) / (1.0 + wrap), 0.0, 1.0);
                lit = lit * lit * (3.0 - 2.0 * lit) * 0.5 + lit * 0.5;
                colour += radiance * mix(deep, albedo, lit) * lit * mix(inside, 1.0, 0.35);

                // Light coming through from behind, strongest looking towards the light.
                float behind = clamp(-nl, 0.0, 1.0);
                float towards = pow(clamp(dot(v, -l), 0.0, 1.0), 3.0);
                colour += radiance * deep * surface.w * behind * (0.45 + 0.55 * towards);

                vec3 h = normalize(l + v);
                float highlight = pow(clamp(dot(n, h), 0.0, 1.0), gloss) * smoothstep(0.0, 0.25, nl);
                sheen += radiance * highlight * surface.x * (gloss + 8.0) / 64.0;

                // Velvet: lit surfaces brighten softly where they turn away from the eye.
                sheen += radiance * mix(albedo, vec3(1.0), 0.15) * pow(1.0 - nv, 2.0) * lit * rimColor.a * 0.6;
            }
            colour += sheen;

            // A soft reflection of the sky and ground, strongest at grazing angles (a satin finish).
            vec3 r = reflect(-v, n);
            float fresnel = 0.04 + 0.96 * pow(1.0 - nv, 5.0);
            vec3 env = mix(groundColor, skyColor * 1.6, smoothstep(-0.4, 0.9, r.y));
            colour += env * mix(vec3(1.0), albedo, 0.5) * fresnel * surface.x * 0.6;

            float rim = pow(1.0 - nv, 3.0) * rimColor.a;
            colour += rimColor.rgb * rim * (0.55 + 0.45 * up) * mix(vec3(1.0), albedo, 0.7) * inside;
            colour += albedo * emission;

            vec3 display = toDisplay(shoulder(colour));
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            display += (noise - 0.5) / 255.0;
            finalColor = vec4(display, albedoIn.a);
        }
        """;

    /// <summary>
    /// Multiplies material colour, vertex colour and picture channel by channel, so 0.5 × 0.8 × a
    /// white texel of 1.0 gives 0.4, and alpha multiplies the same way. Nothing is converted to
    /// linear light and back, and there is no shoulder or dither, so a colour reaches the target as
    /// it was given; lights and ambient play no part, as SetLights feeds only the lit shader. The
    /// colour must leave here not yet multiplied by alpha: the transparent pass blends with source
    /// alpha, and multiplying here too would darken see-through surfaces. The position and normal
    /// inputs mirror the outputs of MeshVertex and are not read.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 baseColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = baseColor * fragColor * texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>The vertex stage of full-picture passes (textured quads of the 2D batch).</summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A nine-tap Gaussian along <c>direction</c> (one texel step × spacing) in five fetches.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec2 o1 = direction * 1.3846153846;
            vec2 o2 = direction * 3.2307692308;
            vec4 sum = texture(texture0, fragTexCoord) * 0.2270270270;
            sum += (texture(texture0, fragTexCoord + o1) + texture(texture0, fragTexCoord - o1)) * 0.3162162162;
            sum += (texture(texture0, fragTexCoord + o2) + texture(texture0, fragTexCoord - o2)) * 0.0702702703;
            finalColor = sum;
        }
        """;

    /// <summary>
    /// Copies a picture drawn with premultiplied colour; with <c>straight</c> set, divides the colour by alpha.
    /// A non-zero <c>spread</c> (a quarter of a target pixel, in texture coordinates) averages four lookups
    /// over the target pixel's footprint: a smooth reduction from any larger size.
    /// </summary>
    public const string ResolveFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float straight;
        uniform vec2 spread;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (spread.x > 0.0)
            {
                c = 0.25 * (texture(texture0, fragTexCoord + vec2(-spread.x, -spread.y))
                          + texture(texture0, fragTexCoord + vec2(spread.x, -spread.y))
                          + texture(texture0, fragTexCoord + vec2(-spread.x, spread.y))
                          + texture(texture0, fragTexCoord + vec2(spread.x, spread.y)));
            }
            if (straight > 0.5) c.rgb = c.a > 0.0 ? c.rgb / c.a : vec3(0.0);
            finalColor = c;
        }
        """;
}
