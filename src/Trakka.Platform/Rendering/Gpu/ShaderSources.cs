namespace Trakka.Platform.Rendering.Gpu;

/// <summary>The GLSL 330 programs of the renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Lit surfaces: sun (Lambert and a little Blinn-Phong highlight), ambient, shadow map, exponential fog.
    /// Reflective surfaces (<c>reflective</c> 1) also mix in their mirror image, read from
    /// <c>reflectionTex</c> at the fragment's own screen position (the mirror camera shares the view's
    /// lens), by the material's specular strength, rising toward grazing angles (Schlick's Fresnel term).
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
        uniform mat4 lightVP;
        uniform vec4 texTransform;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        out vec4 fragClip;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = normal;
            fragColor = vertexColor;
            // Sampling the shadow map from a point pushed out along the normal keeps lit faces free of acne.
            fragShadow = lightVP * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragClip = gl_Position;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        in vec4 fragClip;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform sampler2D reflectionTex;
        uniform int reflective;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float specularStrength;
        uniform int unlit;
        uniform int invertFacing;
        uniform int shadowMode;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowFadeStart;
        uniform float shadowDistance;
        out vec4 finalColor;

        float sampleShadow(vec3 coords)
        {
            float bias = 0.0008;
            if (shadowMode == 2)
            {
                float lit = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += coords.z - bias > texture(shadowMap, coords.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                return lit / 9.0;
            }
            return coords.z - bias > texture(shadowMap, coords.xy).r ? 0.0 : 1.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float distanceToEye = length(viewPosition - fragPosition);
            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb;
            }
            else
            {
                bool front = gl_FrontFacing == (invertFacing == 1);
                vec3 n = normalize(fragNormal);
                if (!front)
                    n = -n;
                vec3 toSun = -sunDirection;
                float diffuse = max(dot(n, toSun), 0.0);
                float lit = 1.0;
                if (shadowMode > 0 && diffuse > 0.0)
                {
                    vec3 coords = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
                    if (coords.x > 0.0 && coords.x < 1.0 && coords.y > 0.0 && coords.y < 1.0 && coords.z < 1.0)
                    {
                        float fade = clamp((distanceToEye - shadowFadeStart) / max(shadowDistance - shadowFadeStart, 0.001), 0.0, 1.0);
                        lit = mix(sampleShadow(coords), 1.0, fade);
                    }
                }
                float light = diffuse * mix(1.0, lit, shadowStrength);
                vec3 toEye = normalize(viewPosition - fragPosition);
                vec3 halfway = normalize(toSun + toEye);
                float highlight = pow(max(dot(n, halfway), 0.0), 48.0) * specularStrength * light;
                color = base.rgb * (ambientColor + sunColor * light) + sunColor * highlight;
                if (reflective == 1)
                {
                    vec2 screen = fragClip.xy / fragClip.w * 0.5 + 0.5;
                    vec3 mirrored = texture(reflectionTex, screen).rgb;
                    float facing = clamp(abs(dot(n, toEye)), 0.0, 1.0);
                    float amount = specularStrength + (1.0 - specularStrength) * pow(1.0 - facing, 5.0);
                    color = mix(color, mirrored, amount);
                }
            }
            color += emission;
            float fog = exp(-fogDensity * distanceToEye);
            color = mix(fogColor, color, fog);
            finalColor = vec4(color, base.a);
        }
        """;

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
