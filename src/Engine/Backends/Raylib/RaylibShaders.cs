namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 sources. Shading happens in the game's left-handed world space; only the projection
/// stage mirrors Z for OpenGL. Raylib binds the vertex attributes by these names. Every shader that
/// writes the 3D view ends in <c>finish</c>: exposure, the tone curve, the place's colour grade and the
/// vignette, so the view needs no full-screen pass of its own for them.
/// </summary>
internal static class RaylibShaders
{
    // Attribute slots of the per-instance data, clear of those raylib binds by name (0 to 7).
    public const int InstanceX = 8, InstanceY = 9, InstanceZ = 10, InstanceLightsB = 11, InstanceColor = 14, InstanceLights = 15;

    /// <summary>Texture units: albedo, detail, shadow map.</summary>
    public const int AlbedoUnit = 0, DetailUnit = 1, ShadowUnit = 2;

    /// <summary>The tone curve, grade and vignette every 3D fragment ends with; additive fragments skip what would lift black.</summary>
    private const string Finish = """

        #ifndef VIGNETTE
        #define VIGNETTE 1
        #endif
        uniform vec4 gradeA;      // exposure, saturation, contrast, vignette
        uniform vec3 gradeLift;
        uniform vec3 gradeGain;
        uniform vec2 screenSize;
        vec3 finish(vec3 c, bool additive)
        {
            c = max(c * gradeA.x, vec3(0.0));
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = max(mix(vec3(l), c, gradeA.y), vec3(0.0));
            c *= gradeGain;
            if (!additive)
            {
                c = clamp((c - 0.5) * gradeA.z + 0.5, 0.0, 1.0);
                c += gradeLift * (1.0 - c);
            }
        #if VIGNETTE
            vec2 q = gl_FragCoord.xy / screenSize - 0.5;
            c *= 1.0 - gradeA.w * smoothstep(0.1, 0.55, dot(q, q));
        #endif
            return c;
        }
        """;

    /// <summary>
    /// The lit shader's source for one set of features: what a material and the quality ask for is
    /// compiled in rather than branched on, since a software renderer runs both sides of every branch
    /// (and every texture lookup in them) for every pixel.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(LitVariant v)
    {
        string defines = $"""
            #version 330
            #define LIT {(v.Lit ? 1 : 0)}
            #define WORLD_UV {(v.WorldUv ? 1 : 0)}
            #define DETAIL {(v.Detail ? 1 : 0)}
            #define RIM {(v.Rim ? 1 : 0)}
            #define INDEXED_LIGHTS {(v.IndexedLights ? 1 : 0)}
            #define LIGHTS {v.Lights}
            #define SHADOW_TAPS {v.ShadowTaps}
            #define VIGNETTE {(v.Vignette ? 1 : 0)}

            """;
        return (defines + LitVertexBody, defines + LitFragmentBody);
    }

    /// <summary>
    /// Every mesh draw is instanced: each copy brings its world transform (three rows; the normals' transform
    /// is their cofactor matrix, made here), its colour (the material's, so copies of one mesh in differently
    /// coloured materials share a draw) and, for a batch of many copies, the indices of up to eight point or
    /// spot lights that reach it (a single copy's lights come as uniforms).
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in vec4 instanceX;
        layout(location = 9) in vec4 instanceY;
        layout(location = 10) in vec4 instanceZ;
        layout(location = 14) in vec4 instanceColor;
        #if INDEXED_LIGHTS
        layout(location = 11) in vec4 instanceLightsB;
        layout(location = 15) in vec4 instanceLights;
        flat out vec4 fragLights;
        flat out vec4 fragLightsB;
        #endif
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #if SHADOW_TAPS > 0
        uniform mat4 shadowMatrix;
        uniform float shadowNormalOffset;
        out vec3 fragShadow;
        #endif
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPosition = vec3(dot(instanceX, p), dot(instanceY, p), dot(instanceZ, p));
            vec3 a0 = instanceX.xyz, a1 = instanceY.xyz, a2 = instanceZ.xyz;
            vec3 c0 = cross(a1, a2), c1 = cross(a2, a0), c2 = cross(a0, a1);
            vec3 n = vec3(dot(c0, vertexNormal), dot(c1, vertexNormal), dot(c2, vertexNormal)) * sign(dot(a0, c0));
            fragNormal = n;
        #if SHADOW_TAPS > 0
            fragShadow = (shadowMatrix * vec4(fragPosition + normalize(n) * shadowNormalOffset, 1.0)).xyz;
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
        #if INDEXED_LIGHTS
            fragLights = instanceLights;
            fragLightsB = instanceLightsB;
        #endif
            gl_Position = viewProjection * vec4(fragPosition, 1.0);
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec2 uvScale;
        #if DETAIL
        uniform sampler2D texture1;
        uniform vec3 detailScaleStrength;
        #endif
        uniform vec3 emissive;
        uniform float fogToColor;
        uniform vec3 viewPos;
        uniform vec4 fogColorDensity;
        #if LIT
        uniform vec3 ambient;
        uniform vec3 skyFill;
        uniform vec3 viewFill;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #if RIM
        uniform float rim;
        uniform vec3 rimColor;
        #endif
        #if INDEXED_LIGHTS
        flat in vec4 fragLights;
        flat in vec4 fragLightsB;
        uniform vec4 lightPositionRange[64];
        uniform vec4 lightColor[64];
        uniform vec4 lightSpot[64];
        #else
        // The draw's own lights, strongest first; the unused ones have no colour.
        uniform vec4 drawLightPositionRange[8];
        uniform vec4 drawLightColor[8];
        uniform vec4 drawLightSpot[8];
        #endif
        #endif
        #if SHADOW_TAPS > 0
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec3 shadowParams;   // texel, strength, unused
        uniform vec2 shadowFade;     // start, end (metres from the viewer)
        #endif
        out vec4 finalColor;
        """ + Finish + """

        #if WORLD_UV
        vec2 planarUv(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            if (a.y >= a.x && a.y >= a.z) return n.y >= 0.0 ? vec2(p.x, -p.z) : vec2(p.x, p.z);
            if (a.x >= a.z) return vec2(n.x >= 0.0 ? p.z : -p.z, -p.y);
            return vec2(n.z >= 0.0 ? -p.x : p.x, -p.y);
        }
        #endif

        #if SHADOW_TAPS > 0
        float keyShadow(float dist)
        {
            vec3 s = fragShadow;
            if (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
        #if SHADOW_TAPS > 1
            float t = shadowParams.x;
            float lit = 0.25 * (texture(shadowMap, s + vec3(-t, -t, 0.0)) + texture(shadowMap, s + vec3(t, -t, 0.0))
                + texture(shadowMap, s + vec3(-t, t, 0.0)) + texture(shadowMap, s + vec3(t, t, 0.0)));
        #else
            float lit = texture(shadowMap, s);
        #endif
            float fade = smoothstep(shadowFade.x, shadowFade.y, dist);
            return 1.0 - shadowParams.y * (1.0 - lit) * (1.0 - fade);
        }
        #endif

        #if LIT
        vec3 pointLight(vec4 positionRange, vec4 color, vec4 spot, vec3 n)
        {
            vec3 d = positionRange.xyz - fragPosition;
            float d2 = dot(d, d);
            float r = positionRange.w;
            float att = clamp(1.0 - d2 / (r * r), 0.0, 1.0);
            att *= att;
            vec3 l = d * inversesqrt(max(d2, 0.00000001));
            if (spot.w > -1.5) att *= smoothstep(spot.w, color.w, dot(-l, spot.xyz));
            return color.rgb * (att * max(dot(n, l), 0.0));
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #if WORLD_UV
            vec2 baseUv = planarUv(fragPosition, n);
        #else
            vec2 baseUv = fragTexCoord;
        #endif
            vec4 base = texture(texture0, baseUv * uvScale) * fragColor;
        #if DETAIL
            vec3 d = texture(texture1, baseUv * detailScaleStrength.xy).rgb;
            base.rgb *= mix(vec3(1.0), d * 2.0, detailScaleStrength.z);
        #endif
            vec3 rgb = base.rgb;
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
        #if LIT
            vec3 v = toView / max(dist, 0.0001);
            float facing = max(dot(n, v), 0.0);
            vec3 light = ambient + skyFill * (0.55 + 0.45 * n.y) + viewFill * facing;
        #if SHADOW_TAPS > 0
            light += sunColor * max(dot(n, -sunDirection), 0.0) * keyShadow(dist);
        #else
            light += sunColor * max(dot(n, -sunDirection), 0.0);
        #endif
        #if INDEXED_LIGHTS
            for (int k = 0; k < LIGHTS; k++)
            {
                float index = k < 4 ? fragLights[k] : fragLightsB[k - 4];
                if (index > 254.0) break;
                int i = int(index + 0.5);
                light += pointLight(lightPositionRange[i], lightColor[i], lightSpot[i], n);
            }
        #else
            // A bound known when the variant compiles: the driver unrolls it, as it would the lights written out.
            for (int k = 0; k < LIGHTS; k++)
                light += pointLight(drawLightPositionRange[k], drawLightColor[k], drawLightSpot[k], n);
        #endif
            rgb *= light;
        #if RIM
            float edge = 1.0 - facing;
            rgb += rimColor * rim * edge * edge * edge;
        #endif
        #endif
            float fog = exp(-fogColorDensity.w * dist);
            rgb = mix(fogColorDensity.rgb * fogToColor, rgb, fog);
            // Glows reach farther through fog than lit surfaces do.
            rgb += emissive * pow(fog, 0.35);
            finalColor = vec4(finish(rgb, fogToColor < 0.5), base.a);
        }
        """;

    /// <summary>The key light's depth pass: the same instance rows, positions only.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceX;
        layout(location = 9) in vec4 instanceY;
        layout(location = 10) in vec4 instanceZ;
        uniform mat4 viewProjection;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            gl_Position = viewProjection * vec4(dot(instanceX, p), dot(instanceY, p), dot(instanceZ, p), 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Particles and decals go through raylib's batch: positions are already in world space.
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string QuadFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec4 fogColorDensity;
        uniform float fogToColor;
        out vec4 finalColor;
        """ + Finish + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.004) discard;
            float fog = exp(-fogColorDensity.w * length(viewPos - fragPosition));
            c.rgb = mix(fogColorDensity.rgb * fogToColor, c.rgb, fog);
            finalColor = vec4(finish(c.rgb, fogToColor < 0.5), c.a);
        }
        """;

    private const string SkylineFunction = """
        // Height (as the tangent of its elevation) of the skyline at an azimuth, and whether a light shows there.
        float skyline(float az, float elev, float kind, float tall, float seed, out float lights)
        {
            lights = 0.0;
            if (kind < 0.5) return -1.0;
            float x = az * 40.0 + seed * 17.0;
            float h;
            if (kind < 1.5)
            {
                // Blocks of varied width and height, a few with lit windows.
                float cell = floor(x);
                float w = hash(vec2(cell, seed));
                h = tall * (0.25 + 0.75 * w * w);
                if (hash(vec2(cell, seed + 3.0)) > 0.82) h *= 1.5;
                vec2 win = vec2(floor(fract(x) * 6.0), floor(elev / (tall * 0.09)));
                if (fract(x) > 0.1 && fract(x) < 0.9 && hash(win + cell * 7.0) > 0.86) lights = 1.0;
            }
            else if (kind < 2.5)
            {
                // A ragged treeline.
                h = tall * (0.45 + 0.35 * noise(vec2(x * 0.35, seed)) + 0.25 * noise(vec2(x * 2.1, seed + 5.0)));
                lights = 0.0;
            }
            else
            {
                // Low sheds, and now and then a chimney or a crane's mast.
                float cell = floor(x * 0.5);
                h = tall * (0.25 + 0.2 * hash(vec2(cell, seed)));
                float f = fract(x * 0.5);
                if (hash(vec2(cell, seed + 9.0)) > 0.75 && abs(f - 0.5) < 0.04) h = tall * 1.6;
                if (hash(vec2(cell, seed + 9.0)) > 0.92 && f > 0.5 && elev > tall * 1.45 && elev < tall * 1.55) h = tall * 1.6;
                lights = (abs(f - 0.5) < 0.04 && elev > h - tall * 0.08) ? 1.0 : 0.0;
            }
            return h;
        }
        """;

    /// <summary>A full-screen triangle at the far plane; the view's direction per pixel comes from the camera's basis.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        out vec3 viewDir;
        void main()
        {
            viewDir = camForward + vertexPosition.x * camRight + vertexPosition.y * camUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The sky each frame: its panorama (gradient, stars, moon, skyline), and the clouds from the panorama's
    /// alpha looked up again further along as they drift (alpha 1 marks the skyline, which no cloud covers).
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 viewDir;
        uniform sampler2D texture0;
        uniform vec3 horizon;
        uniform vec3 moonDirection;
        uniform vec3 cloudColor;
        uniform float cloudDrift;
        out vec4 finalColor;
        """ + Finish + """

        void main()
        {
            vec3 d = normalize(viewDir);
            float el = asin(clamp(d.y, -1.0, 1.0));
            vec3 c = horizon;
            if (el > -0.12)
            {
                vec2 uv = vec2(atan(d.x, d.z) / 6.2831853 + 0.5, (el + 0.12) / (1.5707963 + 0.12));
                vec4 p = texture(texture0, uv);
                c = p.rgb;
                if (p.a < 0.995)
                {
                    float cover = texture(texture0, uv + vec2(cloudDrift, 0.0)).a;
                    cover = cover > 0.995 ? 0.0 : cover;
                    vec3 cloud = cloudColor * (0.8 + 0.6 * max(dot(d, moonDirection), 0.0));
                    c = mix(c, cloud, cover * 0.9);
                }
            }
            finalColor = vec4(finish(c, false), 1.0);
        }
        """;

    /// <summary>
    /// The sky's panorama (azimuth across, elevation up from just under the horizon to the zenith), made
    /// once whenever the place's sky or the moon changes: gradient, stars, moon, clouds and skyline.
    /// </summary>
    public const string PanoramaVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string PanoramaFragment = """
        #version 330
        in vec2 uv;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform float gradientPower;
        uniform vec3 moonDirection;
        uniform vec4 moonColorSize;   // rgb, cos of the disc's half-angle
        uniform float moonGlow;
        uniform vec4 cloudColorCover; // rgb, cover
        uniform float stars;
        uniform vec4 skylineKindHeight; // kind, tan of its height, seed, unused
        uniform vec3 skylineColor;
        uniform vec3 skylineLights;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        """ + SkylineFunction + """

        void main()
        {
            float az = (uv.x - 0.5) * 6.2831853;
            float el = uv.y * (1.5707963 + 0.12) - 0.12;
            vec3 d = vec3(sin(az) * cos(el), sin(el), cos(az) * cos(el));
            float cover = 0.0;
            float up = max(d.y, 0.0);
            vec3 c = mix(horizon, zenith, pow(up, 1.0 / max(gradientPower, 0.01)));
            if (d.y > 0.0)
            {
                // Stars, fixed on the sky.
                vec2 sp = vec2(uv.x * 4096.0, uv.y * 1024.0);
                float star = hash(floor(sp));
                c += vec3(0.5, 0.55, 0.65) * (0.4 + 0.6 * hash(floor(sp) + 0.5)) * step(1.0 - stars * 0.004, star) * smoothstep(0.08, 0.4, d.y);
                // The moon's disc and its halo.
                float m = dot(d, moonDirection);
                float disc = smoothstep(moonColorSize.w, moonColorSize.w + 0.00015, m);
                c += moonColorSize.rgb * (disc + moonGlow * pow(max(m, 0.0), 64.0) + moonGlow * 0.3 * pow(max(m, 0.0), 8.0));
                // Clouds: layered noise round the sky, kept in alpha so that each frame can drift them.
                vec2 cp = vec2(uv.x * 24.0, el * 10.0);
                float n = noise(cp) * 0.55 + noise(cp * 2.3 + 3.1) * 0.3 + noise(cp * 5.1 + 7.3) * 0.15;
                float wrap = noise(vec2((uv.x - 1.0) * 24.0, el * 10.0)) * 0.55 + noise(vec2((uv.x - 1.0) * 24.0, el * 10.0) * 2.3 + 3.1) * 0.3
                    + noise(vec2((uv.x - 1.0) * 24.0, el * 10.0) * 5.1 + 7.3) * 0.15;
                // Blend into the noise one turn back near the end, so the clouds run on round the seam.
                n = mix(n, wrap, smoothstep(0.85, 1.0, uv.x));
                cover = smoothstep(1.0 - cloudColorCover.w, 1.0 - cloudColorCover.w + 0.35, n) * smoothstep(0.0, 0.18, d.y) * 0.99;
            }
            float elev = d.y / max(length(d.xz), 0.0001);
            float lit;
            float h = skyline(uv.x - 0.5, elev, skylineKindHeight.x, skylineKindHeight.y, skylineKindHeight.z, lit);
            if (elev < h)
            {
                // Far off, so the skyline sits half in the haze.
                float haze = smoothstep(h, 0.0, elev) * 0.35;
                c = mix(skylineColor, horizon, haze) + skylineLights * lit * 0.6;
                cover = 1.0;
            }
            if (d.y < 0.0) c = horizon;
            finalColor = vec4(c, cover);
        }
        """;

    /// <summary>Bloom: what is brighter than the threshold, blurred across and down at low resolution.</summary>
    public const string BloomVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string BloomFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        uniform float threshold;
        out vec4 finalColor;
        vec3 bright(vec2 p)
        {
            vec3 c = texture(texture0, p).rgb;
            return max(c - threshold, 0.0) / max(1.0 - threshold, 0.001);
        }
        // A 9 × 9 Gaussian as 5 × 5 smoothed lookups (each between two texels, weighted for both): the
        // same glow as blurring across and then down, in one pass.
        const float offsets[5] = float[5](-3.231, -1.385, 0.0, 1.385, 3.231);
        const float weights[5] = float[5](0.070, 0.316, 0.227, 0.316, 0.070);
        void main()
        {
            vec3 c = vec3(0.0);
            for (int y = 0; y < 5; y++)
            {
                vec3 row = vec3(0.0);
                for (int x = 0; x < 5; x++) row += bright(uv + texelStep * vec2(offsets[x], offsets[y])) * weights[x];
                c += row * weights[y];
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
