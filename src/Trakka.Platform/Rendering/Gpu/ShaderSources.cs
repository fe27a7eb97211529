namespace Trakka.Platform.Rendering.Gpu;

/// <summary>The GLSL 330 programs of the renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Lit surfaces: sun (Lambert and a little Blinn-Phong highlight), ambient, shadow map, exponential fog.
    /// Reflective surfaces (<c>REFLECTIVE</c>) also mix in their mirror image, read from
    /// <c>reflectionTex</c> at the fragment's own screen position (the mirror camera shares the view's
    /// lens), by the material's specular strength, rising toward grazing angles (Schlick's Fresnel term).
    /// <para>
    /// One source, built in variants (<see cref="Lit"/>): a software rasteriser runs both sides of
    /// every branch for every pixel, texture reads included, so what a draw does not use is left out
    /// of its program instead of being switched off by a uniform.
    /// </para>
    /// </summary>
    const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec4 fragColor;
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        #if !UNLIT
        out vec3 fragNormal;
        #endif
        #if SHADOWS > 0
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec4 fragShadow;
        #endif
        #if REFLECTIVE
        out vec4 fragClip;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragColor = vertexColor;
        #if TEXTURED
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
        #endif
        #if !UNLIT
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = normal;
        #endif
        #if SHADOWS > 0
            // Sampling the shadow map from a point pushed out along the normal keeps lit faces free of acne.
            fragShadow = lightVP * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #if REFLECTIVE
            fragClip = gl_Position;
        #endif
        }
        """;

    const string LitFragment = """
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if !UNLIT
        in vec3 fragNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float specularStrength;
        uniform int invertFacing;
        #endif
        #if SHADOWS > 0
        in vec4 fragShadow;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowFadeStart;
        uniform float shadowDistance;
        #endif
        #if REFLECTIVE
        in vec4 fragClip;
        uniform sampler2D reflectionTex;
        #endif
        out vec4 finalColor;

        #if SHADOWS > 0
        float sampleShadow(vec3 coords)
        {
            float bias = 0.0008;
        #if SHADOWS == 2
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += coords.z - bias > texture(shadowMap, coords.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return lit / 9.0;
        #else
            return coords.z - bias > texture(shadowMap, coords.xy).r ? 0.0 : 1.0;
        #endif
        }
        #endif

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 eyeOffset = viewPosition - fragPosition;
            float distanceToEye = length(eyeOffset);
        #if UNLIT
            vec3 color = base.rgb;
        #else
            bool front = gl_FrontFacing == (invertFacing == 1);
            vec3 n = normalize(fragNormal);
            if (!front)
                n = -n;
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            float light = diffuse;
        #if SHADOWS > 0
            float lit = 1.0;
            if (diffuse > 0.0)
            {
                // The sun's projection is orthographic: w is 1.
                vec3 coords = fragShadow.xyz * 0.5 + 0.5;
                if (coords.x > 0.0 && coords.x < 1.0 && coords.y > 0.0 && coords.y < 1.0 && coords.z < 1.0)
                {
                    float fade = clamp((distanceToEye - shadowFadeStart) / max(shadowDistance - shadowFadeStart, 0.001), 0.0, 1.0);
                    lit = mix(sampleShadow(coords), 1.0, fade);
                }
            }
            light *= mix(1.0, lit, shadowStrength);
        #endif
            vec3 toEye = eyeOffset / max(distanceToEye, 1e-6);
            vec3 halfway = normalize(toSun + toEye);
            // x^48 by squaring: pow would take a logarithm and an exponential per pixel.
            float x = max(dot(n, halfway), 0.0);
            float x2 = x * x;
            float x4 = x2 * x2;
            float x8 = x4 * x4;
            float x16 = x8 * x8;
            float highlight = x16 * x16 * x16 * specularStrength * light;
            vec3 color = base.rgb * (ambientColor + sunColor * light) + sunColor * highlight;
        #if REFLECTIVE
            vec2 screen = fragClip.xy / fragClip.w * 0.5 + 0.5;
            vec3 mirrored = texture(reflectionTex, screen).rgb;
            float facing = clamp(abs(dot(n, toEye)), 0.0, 1.0);
            float amount = specularStrength + (1.0 - specularStrength) * pow(1.0 - facing, 5.0);
            color = mix(color, mirrored, amount);
        #endif
        #endif
            color += emission;
            float fog = exp(-fogDensity * distanceToEye);
            color = mix(fogColor, color, fog);
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The vertex and fragment source of one variant of the lit program: <paramref name="unlit"/>
    /// leaves out the sun, shadows and mirror; <paramref name="shadows"/> is 0 (none), 1 (one tap) or
    /// 2 (a soft 3×3 filter).
    /// </summary>
    public static (string vertex, string fragment) Lit(bool unlit, bool textured, int shadows, bool reflective)
    {
        var defines = $"""
            #version 330
            #define UNLIT {(unlit ? 1 : 0)}
            #define TEXTURED {(textured ? 1 : 0)}
            #define SHADOWS {(unlit ? 0 : shadows)}
            #define REFLECTIVE {(reflective && !unlit ? 1 : 0)}

            """;
        return (defines + LitVertex, defines + LitFragment);
    }

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The sky dome: a gradient from the ground colour through the horizon to the top, a sun glow, fog
    /// at the horizon. It lies on the far plane, so that it can be drawn after the opaque surfaces.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the opaque surfaces, the depth test leaves only the sky they do not hide.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            float h = d.y;
            vec3 color = h >= 0.0
                ? mix(horizonColor, topColor, pow(h, 0.55))
                : mix(horizonColor, groundColor, clamp(-h * 6.0, 0.0, 1.0));
            float sun = max(dot(d, -sunDirection), 0.0);
            color += sunColor * (pow(sun, 900.0) * 2.0 + pow(sun, 10.0) * 0.18 * sunGlow);
            float band = pow(1.0 - min(abs(h), 1.0), 6.0);
            color = mix(color, fogColor, fogAmount * band);
            finalColor = vec4(color, 1.0);
        }
        """;
}
