namespace Blastyard.Desktop.Rendering;

/// <summary>The lit, instanced shader every mesh is drawn with.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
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
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toSun = -lightDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            // Surfaces facing up get a little more of the sky than those facing the ground.
            vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
            vec3 viewDir = normalize(cameraPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(toSun + viewDir)), 0.0), 24.0) * 0.12;
            vec4 base = fragColor;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight * diffuse;
            float fog = clamp(length(cameraPosition - fragPosition) / fogDistance, 0.0, 1.0);
            // Far ground melts into the sky, so the edge of a finite ground plane never shows.
            lit = mix(lit, skyColor, fog * fog);
            finalColor = vec4(lit, base.a);
        }
        """;
}
