namespace Platform.Rendering;

/// <summary>GLSL 330 sources of the world's shaders.</summary>
internal static class Shaders
{
    // The sun and the hemisphere ambient are worked out per vertex: the city is mostly flat faces, whose
    // corners share one normal, so that is the same light as per pixel at a fraction of the cost under a
    // software rasteriser (and on curved props the difference is too smooth to see). The material colour,
    // the vertex colour, the light and the glow are folded into one tint there too, so a pixel pays for
    // one texture read, one multiply and the fog. Fog and the sun glint stay per pixel: fog across a long
    // ground triangle and a highlight need it.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 matParams; // emission, specular, unlit
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            float ndl = max(dot(n, -sunDir), 0.0);
            // Hemisphere ambient: sky from above, warm bounce from the street below.
            vec3 light = mix(ambGround, ambSky, n.y * 0.5 + 0.5) + sunColor * ndl;
            // Glow blends towards the surface's own colour; unlit surfaces are their own colour.
            light = matParams.z > 0.5 ? vec3(1.0) : mix(light, vec3(1.0), matParams.x);
            vec4 col = vertexColor * colDiffuse;
            fragTint = vec4(col.rgb * light, col.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit fragment shader for one kind of surface. A software rasteriser runs both sides of an
    /// <c>if</c> for every pixel, however uniform the condition, so each kind gets its own program with
    /// only its own work: the sun glint only where a material has one, the fog only on lit surfaces, the
    /// texture read only where there is a texture (a plain surface would read the 1x1 white one).
    /// </summary>
    public static string LitFragment(bool textured, bool glint, bool unlit) =>
        "#version 330\n"
        + (textured ? "#define TEXTURED\n" : "") + (glint && !unlit ? "#define GLINT\n" : "") + (unlit ? "#define UNLIT\n" : "")
        + LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 camPos;
        uniform vec3 matParams; // emission, specular, unlit
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 col = texture(texture0, fragUv) * fragTint;
        #else
            vec4 col = fragTint;
        #endif
        #ifndef UNLIT
            vec3 toCam = camPos - fragPos;
        #endif
        #ifdef GLINT
            // Sun glint on paint, glass and metal only.
            vec3 n = normalize(fragNormal);
            vec3 l = -sunDir;
            vec3 h = normalize(l + normalize(toCam));
            // The 48th power by squaring: the same curve as pow(), without its log and exp per pixel.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8;
            float specular = s16 * s16 * s16 * matParams.y * step(0.0, dot(n, l));
            col.rgb += sunColor * specular;
            col.a += specular * 0.5;
        #endif
        #ifndef UNLIT
            // exp(-(distance * density)^2), without the square root.
            float fog = 1.0 - exp(-dot(toCam, toCam) * fogDensity * fogDensity);
            col.rgb = mix(col.rgb, fogColor, clamp(fog, 0.0, 1.0));
        #endif
            finalColor = vec4(col.rgb, clamp(col.a, 0.0, 1.0));
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform vec3 camPos;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float up = dir.y;
            vec3 sky = mix(horizon, zenith, pow(clamp(up, 0.0, 1.0), 0.55));
            vec3 col = up >= 0.0 ? sky : mix(horizon, groundColor, clamp(-up * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            col += sunColor * (pow(s, 900.0) * 2.5 + pow(s, 12.0) * 0.18);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// A particle's soft round spot, worked out for each pixel from where it lies in its quad (texture
    /// coordinates 0..1 across) rather than read from a texture: full in the middle, fading out as the
    /// smoothstep of one less the distance from it, clear at the rim; without a texture read and its
    /// filtering, which a software rasteriser pays for every pixel of every puff of smoke.
    /// </summary>
    public const string SpotVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 spot;
        out vec4 tint;
        void main()
        {
            spot = vertexTexCoord * 2.0 - 1.0;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpotFragment = """
        #version 330
        in vec2 spot;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(spot), 0.0, 1.0);
            finalColor = vec4(tint.rgb, tint.a * a * a * (3.0 - 2.0 * a));
        }
        """;
}
