/*
 * Holds GLSL source for a lit, fogged material drawn one mesh at a time. The rendering benchmarks
 * compile the two strings into one shader and set its uniforms by name, so a renamed uniform must
 * be renamed there too. The outputs of the vertex stage must match the inputs of the fragment
 * stage in name and type. A uniform that nobody sets is zero in OpenGL, and the code below relies
 * on that for its optional features.
 */
namespace LastWaypoint.Bench.Rendering;

/// <summary>
/// The lit shader in the per-draw form raylib's DrawMesh feeds (mvp, matModel, matNormal, colDiffuse):
/// what a plain raylib program would draw with, the baseline our instanced renderer is measured against.
/// </summary>
internal static class PlainShader
{
    /// <summary>
    /// Passes the world position on for fog and point lights. The normal gets w = 0, so translation
    /// cannot shift it, and its length is restored in the fragment stage. uvScale has to be set:
    /// left at zero it would map every vertex to the same texel.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unset, unlit is 0 and pointCount is 0, so a surface gets ambient and sun light only.
    /// pointCount must stay within the 8 array slots. A point light fades to nothing at its range:
    /// at half of it the factor is (1 - 0.25) squared, about 0.56. A fog density of 0 gives exp(0)
    /// = 1, which leaves the colour untouched; otherwise distance blends towards the fog colour
    /// times fogToColor, so black while that is 0. Alpha ignores light and fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform float fogToColor;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform vec3 viewPos;
        uniform vec4 fogColorDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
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
}
