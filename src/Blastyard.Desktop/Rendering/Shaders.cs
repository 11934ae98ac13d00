/*
 * Supplies the GLSL text for four programs that other classes compile. SceneRenderer pairs
 * LitVertex with LitFragment, ShadowMap pairs DepthVertex with DepthFragment, and StillPicture
 * pairs DepthVertex with PackDepthFragment to write depths, then the two StillCopy sources to read
 * them back. The C# side finds uniforms by name and instance attributes by slot number, so a
 * rename or renumbering has to be made on both sides. The pack and copy shaders also share one
 * byte order for depth and must change together.
 */
namespace Blastyard.Desktop.Rendering;

/// <summary>
/// The lit, instanced shader every mesh is drawn with, the depth-only one for the sun's shadow map, and the still
/// picture's pair: one that packs depths into a colour texture and one that copies the picture, depths and all.
/// </summary>
internal static class Shaders
{
    /// <summary>Fixed attribute slots for the per-instance data, the same in both shaders, above raylib's own (0–7).</summary>
    public const int InstanceTransformLocation = 8;
    /// <summary>
    /// A mat4 attribute takes four slots in a row, so the transform fills 8 to 11 and 12 is the
    /// next one free. The shader texts repeat both numbers as literals.
    /// </summary>
    public const int InstanceColorLocation = 12;

    /// <summary>
    /// The instance matrix already leads to world space, so mvp holds only view and projection. The
    /// world position is passed on because fog, highlight and shadow lookup are worked out there.
    /// Scaling changes the normal's length, which the fragment stage restores.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Pieces are scaled boxes, so the model matrix keeps face normals on their axes.
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Each of four shadow samples adds a quarter, so two blocked ones leave half the sun; points
    /// outside the map count as lit. The highlight is multiplied by diffuse, so shadow removes it
    /// too. Unlit pieces skip the lighting but still fade: at half the fog distance a quarter of
    /// the colour is sky.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 cameraPosition;
        uniform float fogDistance;
        uniform int shadowsOn;
        uniform int unlit;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunlight(vec3 n)
        {
            if (shadowsOn == 0) return 1.0;
            vec4 p = lightViewProjection * vec4(fragPosition, 1.0);
            vec3 s = p.xyz / p.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            // Surfaces turned from the sun need more bias to keep from shadowing themselves.
            float bias = max(0.0025 * (1.0 - dot(n, -lightDirection)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += (s.z - bias > texture(shadowMap, s.xy + vec2(x, y) * shadowTexel * 0.75).r) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toSun = -lightDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            if (diffuse > 0.0) diffuse *= sunlight(n);
            // Surfaces facing up get a little more of the sky than those facing the ground.
            vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
            vec3 viewDir = normalize(cameraPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(toSun + viewDir)), 0.0), 24.0) * 0.12;
            vec4 base = fragColor;
            vec3 lit = unlit == 1 ? base.rgb : base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight * diffuse;
            float fog = clamp(length(cameraPosition - fragPosition) / fogDistance, 0.0, 1.0);
            // Far ground melts into the sky, so the edge of a finite ground plane never shows.
            lit = mix(lit, skyColor, fog * fog);
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>
    /// Serves two passes that differ only in mvp: the sun's matrices for the shadow map, the
    /// camera's for the still picture's depths.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shadow target has no colour attachment, and depth is written without any shader output.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>The still picture's copy: its colours and its depths (unpacked from 24 bits) onto the frame.</summary>
    public const string StillCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // Already in clip space: a quad over the whole view.
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Rounding recovers the stored bytes: depth 0.5 packs as 128, 0, 0 and returns as 8388608 /
    /// 16777215. White gives exactly 1, the far plane. Writing gl_FragDepth replaces the quad's own
    /// flat depth, so pieces drawn later are tested against the picture.
    /// </summary>
    public const string StillCopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            vec3 d = floor(texture(depthTexture, fragTexCoord).rgb * 255.0 + 0.5);
            gl_FragDepth = (d.r * 65536.0 + d.g * 256.0 + d.b) / 16777215.0;
        }
        """;

    /// <summary>The depth of each pixel as 24 bits over red, green and blue, so it can be kept in a plain colour texture.</summary>
    public const string PackDepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float d = floor(gl_FragCoord.z * 16777215.0 + 0.5);
            float r = floor(d / 65536.0);
            float g = floor((d - r * 65536.0) / 256.0);
            float b = d - r * 65536.0 - g * 256.0;
            finalColor = vec4(r, g, b, 255.0) / 255.0;
        }
        """;
}
