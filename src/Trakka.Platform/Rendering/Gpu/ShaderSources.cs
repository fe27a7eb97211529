namespace Trakka.Platform.Rendering.Gpu;

/// <summary>The GLSL 330 programs of the renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Lit surfaces: sun (Lambert and a little Blinn-Phong highlight), ambient, shadow map, exponential fog.
    /// Reflective surfaces (<c>REFLECTIVE</c>) also mix in their mirror image, read from
    /// <c>reflectionTex</c> at the fragment's own screen position (the mirror camera shares the view's
    /// lens), by the material's specular strength, rising toward grazing angles (Schlick's Fresnel term).
    /// Coated surfaces (<c>GLOSSY</c>) mirror the sky's colours and glint.
    /// <para>
    /// One source, built in variants (<see cref="Lit"/>): a software rasteriser runs both sides of
    /// every branch for every pixel, texture reads included, so what a draw does not use is left out
    /// of its program instead of being switched off by a uniform.
    /// </para>
    /// <para>
    /// PERF: the plain lit variants light at the vertices (<c>VERTEX_LIGHT</c>), for both sides of
    /// the face, and leave only the texture, the shadow map and the fog to each pixel. The models
    /// are flat-shaded, every face with its own normal, so the sun's light on a face is the same at
    /// its corners as anywhere on it; only the faint highlight is blended across it. Mirrors and
    /// coats, whose look is in the highlight and the angle to the eye, light every pixel.
    /// </para>
    /// <para>
    /// Local lights (lamps, headlamps; <c>localCount</c> of them, the frame's nearest) light every
    /// lit variant at its vertices, each draw only with those in its <c>localMask</c> (the ones
    /// that reach its box): a frame without them pays one loop test a vertex.
    /// </para>
    /// </summary>
    const string LitVertex = """
        #define VERTEX_LIGHT (!UNLIT && !REFLECTIVE && !GLOSSY)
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
        #if VERTEX_LIGHT
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform float specularStrength;
        // Sun on the front side, on the back side; highlight on the front side, on the back side.
        out vec4 fragLight;
        #elif !UNLIT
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
        #if !UNLIT
        // Position and 1/range²; colour times intensity and the cosine of the cone's edge (-2: all
        // round); the cone's axis and 1/(softening width in cosine).
        uniform int localCount;
        uniform int localMask;
        uniform vec4 localPosition[LOCAL_LIGHTS];
        uniform vec4 localColor[LOCAL_LIGHTS];
        uniform vec4 localAxis[LOCAL_LIGHTS];
        out vec3 fragLocal;
        #endif

        float highlightOf(float x)
        {
            // x^48 by squaring: pow would take a logarithm and an exponential.
            float x2 = x * x;
            float x4 = x2 * x2;
            float x8 = x4 * x4;
            float x16 = x8 * x8;
            return x16 * x16 * x16;
        }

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
        #endif
        #if VERTEX_LIGHT
            vec3 toSun = -sunDirection;
            float facing = dot(normal, toSun);
            vec3 halfway = normalize(toSun + normalize(viewPosition - world.xyz));
            float towardHalf = dot(normal, halfway);
            float front = max(facing, 0.0);
            float back = max(-facing, 0.0);
            fragLight = vec4(front, back,
                highlightOf(max(towardHalf, 0.0)) * specularStrength * front,
                highlightOf(max(-towardHalf, 0.0)) * specularStrength * back);
        #elif !UNLIT
            fragNormal = normal;
        #endif
        #if !UNLIT
            vec3 local = vec3(0.0);
            for (int i = 0; i < localCount; i++)
            {
                if ((localMask & (1 << i)) == 0)
                    continue;
                vec3 offset = localPosition[i].xyz - world.xyz;
                float d2 = dot(offset, offset);
                float t = clamp(1.0 - d2 * localPosition[i].w, 0.0, 1.0);
                vec3 toLight = offset * inversesqrt(max(d2, 1e-4));
                float c = clamp((dot(toLight, -localAxis[i].xyz) - localColor[i].w) * localAxis[i].w, 0.0, 1.0);
                local += localColor[i].rgb * (t * t * c * c * (3.0 - 2.0 * c) * max(dot(normal, toLight), 0.0));
            }
            fragLocal = local;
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
        #define VERTEX_LIGHT (!UNLIT && !REFLECTIVE && !GLOSSY)
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        // 1 for opaque materials: their vertex colours' opacity carries the ambient occlusion.
        uniform int opaque;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if !UNLIT
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform int invertFacing;
        #endif
        #if !UNLIT
        in vec3 fragLocal;
        #endif
        #if VERTEX_LIGHT
        in vec4 fragLight;
        #elif !UNLIT
        in vec3 fragNormal;
        uniform vec3 sunDirection;
        uniform float specularStrength;
        #endif
        #if SHADOWS > 0
        in vec4 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowFadeStart;
        uniform float shadowDistance;
        #endif
        #if REFLECTIVE
        in vec4 fragClip;
        uniform sampler2D reflectionTex;
        #endif
        #if GLOSSY
        uniform float clearCoat;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        #endif
        out vec4 finalColor;

        #if SHADOWS > 0
        float sampleShadow(vec3 coords)
        {
            // Each tap of the comparing sampler already blends the four nearest texels' answers.
            float z = coords.z - 0.0008;
        #if SHADOWS == 2
            // Four taps on a rotated square, about three texels across: soft edges without the
            // grid's stair-steps, for the price of four lookups.
            vec2 r = vec2(shadowTexel * 1.6);
            return 0.25 * (texture(shadowMap, vec3(coords.xy + vec2(-0.25, -0.75) * r, z))
                + texture(shadowMap, vec3(coords.xy + vec2(0.75, -0.25) * r, z))
                + texture(shadowMap, vec3(coords.xy + vec2(0.25, 0.75) * r, z))
                + texture(shadowMap, vec3(coords.xy + vec2(-0.75, 0.25) * r, z)));
        #else
            return texture(shadowMap, vec3(coords.xy, z));
        #endif
        }

        // How much of the sun reaches the point: the map's answer, faded out toward the shadows' reach.
        float sunReaching(float diffuse, float distanceToEye)
        {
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
            return mix(1.0, lit, shadowStrength);
        }
        #endif

        void main()
        {
            vec4 tint = opaque == 1 ? vec4(fragColor.rgb, 1.0) : fragColor;
            float occlusion = opaque == 1 ? fragColor.a : 1.0;
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * tint;
        #else
            vec4 base = colDiffuse * tint;
        #endif
            vec3 eyeOffset = viewPosition - fragPosition;
            float distanceToEye = length(eyeOffset);
        #if UNLIT
            vec3 color = base.rgb;
        #else
            bool front = gl_FrontFacing == (invertFacing == 1);
        #if VERTEX_LIGHT
            float diffuse = front ? fragLight.x : fragLight.y;
            float highlight = front ? fragLight.z : fragLight.w;
            float reaching = 1.0;
        #if SHADOWS > 0
            reaching = sunReaching(diffuse, distanceToEye);
        #endif
            vec3 color = base.rgb * (ambientColor * occlusion + sunColor * (diffuse * reaching) + fragLocal) + sunColor * (highlight * reaching);
        #else
            vec3 n = normalize(fragNormal);
            if (!front)
                n = -n;
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            float light = diffuse;
        #if SHADOWS > 0
            light *= sunReaching(diffuse, distanceToEye);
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
            vec3 color = base.rgb * (ambientColor * occlusion + sunColor * light + fragLocal);
        #if GLOSSY
            // The coat mirrors the sky (and the ground below the horizon), more at grazing angles
            // (Schlick's term), and glints where it mirrors the sun: x^512, squared on from x^16.
            vec3 bounce = reflect(-toEye, n);
            vec3 skyColor = bounce.y >= 0.0
                ? mix(skyHorizon, skyTop, clamp(bounce.y * 1.6, 0.0, 1.0))
                : mix(skyHorizon, skyGround * 0.5, clamp(-bounce.y * 4.0, 0.0, 1.0));
            float grazing = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
            float grazing2 = grazing * grazing;
            float fresnel = 0.04 + 0.96 * grazing2 * grazing2 * grazing;
            color = mix(color, skyColor * (0.55 + 0.45 * light), fresnel * clearCoat);
            float x64 = x16 * x16 * x16 * x16;
            float x256 = x64 * x64 * x64 * x64;
            highlight += x256 * x256 * 5.0 * clearCoat * light;
        #endif
            color += sunColor * highlight;
        #if REFLECTIVE
            vec2 screen = fragClip.xy / fragClip.w * 0.5 + 0.5;
            vec3 mirrored = texture(reflectionTex, screen).rgb;
            float facing = clamp(abs(dot(n, toEye)), 0.0, 1.0);
            float amount = specularStrength + (1.0 - specularStrength) * pow(1.0 - facing, 5.0);
            color = mix(color, mirrored, amount);
        #endif
        #endif
        #endif
            color += emission;
            float fog = exp(-fogDensity * distanceToEye);
            color = mix(fogColor, color, fog);
            finalColor = vec4(color, opaque == 1 ? 1.0 : base.a);
        }
        """;

    /// <summary>
    /// The vertex and fragment source of one variant of the lit program: <paramref name="unlit"/>
    /// leaves out the sun, shadows, mirror and coat; <paramref name="glossy"/> adds the clear coat; <paramref name="shadows"/> is 0 (none), 1 (one filtered tap) or
    /// 2 (four filtered taps on a rotated square: soft edges).
    /// </summary>
    public static (string vertex, string fragment) Lit(bool unlit, bool textured, int shadows, bool reflective, bool glossy)
    {
        var defines = $"""
            #version 330
            #define UNLIT {(unlit ? 1 : 0)}
            #define TEXTURED {(textured ? 1 : 0)}
            #define SHADOWS {(unlit ? 0 : shadows)}
            #define REFLECTIVE {(reflective && !unlit ? 1 : 0)}
            #define GLOSSY {(glossy && !unlit ? 1 : 0)}
            #define LOCAL_LIGHTS {LocalLight.SceneLimit}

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
    /// The sky dome: a gradient from the ground colour through the horizon to the top, a layer of
    /// cloud, the sun and its glow, fog at the horizon. It lies on the far plane, so that it can be
    /// drawn after the opaque surfaces.
    /// <para>
    /// The clouds are a tiling density picture spread over a flat layer high above: a direction
    /// meets the layer at its xz over its height, so the clouds crowd toward the horizon and fade
    /// into it. Thick parts are greyer underneath, the side toward the sun brighter. One lookup.
    /// </para>
    /// <para>
    /// PERF: the gradient, the fog band and the sun's wide glow change slowly across the sky and are
    /// worked out at the dome's vertices (its rings crowd round the horizon, where the colours
    /// change fastest); each pixel adds only the clouds and the sun's disc.
    /// </para>
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec3 direction;
        out vec3 skyColor;
        void main()
        {
            direction = vertexPosition;
            vec3 d = normalize(vertexPosition);
            float h = d.y;
            vec3 color = h >= 0.0
                ? mix(horizonColor, topColor, pow(h, 0.55))
                : mix(horizonColor, groundColor, clamp(-h * 6.0, 0.0, 1.0));
            float sun = max(dot(d, -sunDirection), 0.0);
            color += sunColor * (pow(sun, 10.0) * 0.18 * sunGlow);
            float band = pow(1.0 - min(abs(h), 1.0), 6.0);
            skyColor = mix(color, fogColor, fogAmount * band);
            // On the far plane: drawn after the opaque surfaces, the depth test leaves only the sky they do not hide.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        in vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogAmount;
        uniform sampler2D clouds;
        uniform float cloudCover;
        uniform vec3 cloudColor;
        uniform vec2 cloudOffset;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            float h = d.y;
            float sun = max(dot(d, -sunDirection), 0.0);

            vec2 layer = d.xz / (max(h, 0.0) + 0.1) * 0.16 + cloudOffset;
            float density = texture(clouds, layer).r;
            float edge = 1.0 - cloudCover;
            float cloud = smoothstep(edge, edge + 0.22, density) * smoothstep(0.0, 0.22, h);
            float sun2 = sun * sun;
            float sun4 = sun2 * sun2;
            vec3 shade = cloudColor * (1.0 - 0.3 * smoothstep(edge + 0.15, 1.0, density)) + sunColor * (0.22 * sun4 * sun2);
            // Far clouds take on the haze of the horizon.
            shade = mix(shade, mix(horizonColor, fogColor, fogAmount), 0.4 * (1.0 - smoothstep(0.0, 0.45, h)));
            vec3 color = mix(skyColor, shade, cloud * 0.92);
            color += sunColor * (pow(sun, 900.0) * 2.0 * (1.0 - cloud));
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing after the 3D passes, over the picture they drew (<c>texture0</c>, one texel
    /// <c>texel</c> wide): where brightness changes sharply, the pixel is blended along the edge
    /// with its neighbours on that line, so stair-stepped edges of triangles, shadows and thin
    /// props read as smooth. The pixel and its four neighbours (plain reads) give the edge's
    /// direction; two smooth reads along it, up to four pixels each way, give the blend. Where the
    /// blend leaves the brightness range of the neighbourhood (it crossed another edge) or the
    /// neighbourhood is flat, the pixel keeps its own colour.
    /// <para>
    /// PERF: each smooth read costs a software rasteriser about four plain ones, and a full-screen
    /// pass pays every read a million times a frame: five plain reads and two smooth ones.
    /// </para>
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv / texel);
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            // Green stands in for brightness: it carries most of it.
            float n = texelFetch(texture0, p + ivec2(0, 1), 0).g;
            float s = texelFetch(texture0, p + ivec2(0, -1), 0).g;
            float e = texelFetch(texture0, p + ivec2(1, 0), 0).g;
            float w = texelFetch(texture0, p + ivec2(-1, 0), 0).g;
            float m = centre.g;
            float lo = min(m, min(min(n, s), min(e, w)));
            float hi = max(m, max(max(n, s), max(e, w)));

            // The edge runs across the brightness gradient; the flatter the gradient, the longer the reach.
            vec2 along = vec2(n - s, w - e);
            float damp = max((n + s + e + w) * 0.03125, 0.0078125);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), vec2(-4.0), vec2(4.0)) * texel;
            vec3 blend = 0.5 * (texture(texture0, uv - along * 0.25).rgb + texture(texture0, uv + along * 0.25).rgb);
            float b = blend.g;
            bool keep = b < lo || b > hi || (hi - lo) < max(0.05, hi * 0.125);
            finalColor = vec4(keep ? centre : blend, 1.0);
        }
        """;
}
