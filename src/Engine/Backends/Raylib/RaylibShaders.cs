namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 sources. Shading happens in the game's left-handed world space; only the projection
/// stage mirrors Z for OpenGL. Raylib binds the vertex attributes by these names.
/// </summary>
internal static class RaylibShaders
{
    // Attribute slots of the per-instance data, clear of those raylib binds by name (0 to 7).
    public const int InstanceX = 8, InstanceY = 9, InstanceZ = 10, InstanceNormalX = 11, InstanceNormalY = 12, InstanceNormalZ = 13,
        InstanceColor = 14, InstanceLights = 15;

    /// <summary>
    /// Every mesh draw is instanced: each copy brings its world transform (three rows for positions,
    /// three for normals), its colour (the material's, so copies of one mesh in differently coloured
    /// materials share a draw) and the indices of the few point lights that reach it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in vec4 instanceX;
        layout(location = 9) in vec4 instanceY;
        layout(location = 10) in vec4 instanceZ;
        layout(location = 11) in vec3 instanceNormalX;
        layout(location = 12) in vec3 instanceNormalY;
        layout(location = 13) in vec3 instanceNormalZ;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceLights;
        uniform mat4 viewProjection;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        flat out vec4 fragLights;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPosition = vec3(dot(instanceX, p), dot(instanceY, p), dot(instanceZ, p));
            fragNormal = vec3(dot(instanceNormalX, vertexNormal), dot(instanceNormalY, vertexNormal), dot(instanceNormalZ, vertexNormal));
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor * instanceColor;
            fragLights = instanceLights;
            gl_Position = viewProjection * vec4(fragPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        flat in vec4 fragLights;
        uniform sampler2D texture0;
        uniform vec3 emissive;
        uniform float unlit;
        uniform float fogToColor;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 pointPositionRange[32];
        uniform vec3 pointColor[32];
        uniform vec3 viewPos;
        uniform vec4 fogColorDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int k = 0; k < 4; k++)
                {
                    float index = fragLights[k];
                    if (index > 254.0) break;
                    int i = int(index + 0.5);
                    vec3 d = pointPositionRange[i].xyz - fragPosition;
                    float dist = length(d);
                    float r = pointPositionRange[i].w;
                    float att = clamp(1.0 - (dist * dist) / (r * r), 0.0, 1.0);
                    light += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                rgb *= light;
            }
            float fog = exp(-fogColorDensity.w * length(viewPos - fragPosition));
            rgb = mix(fogColorDensity.rgb * fogToColor, rgb, fog);
            // Glows reach farther through fog than lit surfaces do.
            rgb += emissive * pow(fog, 0.35);
            finalColor = vec4(rgb, base.a);
        }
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
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.004) discard;
            float fog = exp(-fogColorDensity.w * length(viewPos - fragPosition));
            c.rgb = mix(fogColorDensity.rgb * fogToColor, c.rgb, fog);
            finalColor = c;
        }
        """;
}
