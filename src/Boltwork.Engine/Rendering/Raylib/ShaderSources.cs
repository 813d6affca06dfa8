namespace Boltwork.Engine.Rendering.RaylibBackend;

/// <summary>
/// Our GLSL 330 programs. Lighting runs in the engine's left-handed world space with linear
/// colour maths (sRGB in and out): a directional key light with a soft wrap, a sky/ground
/// ambient fill, and for smooth materials a Blinn-Phong highlight with a faint rim.
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * texST.xy + texST.zw;
            // Texture rows are uploaded top first; our coordinates put v = 0 at the bottom.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Meshes drawn together in one call: the same submesh and material many times.</summary>
    public const int MaxInstances = 48;

    /// <summary>
    /// The vertex stage of an instanced draw: each instance's world matrix arrives as four rows
    /// of a uniform array (a mat4 built from them is the column-vector matrix GLSL wants), and
    /// the normal matrix is worked out here rather than sent.
    /// </summary>
    public const string MeshVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec4 instanceRows[192];
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            int i = gl_InstanceID * 4;
            mat4 model = mat4(instanceRows[i], instanceRows[i + 1], instanceRows[i + 2], instanceRows[i + 3]);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            vec2 uv = vertexTexCoord * texST.xy + texST.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float smoothness;
        out vec4 finalColor;

        // Gamma 2 rather than 2.2: close enough for lighting, and cheap on software GL.
        vec3 toLinear(vec3 c) { return c * c; }
        vec3 toSrgb(vec3 c) { return sqrt(max(c, vec3(0.0))); }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 base = toLinear(albedo.rgb);
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;   // normalised on the CPU
            float ndl = dot(n, l);
            // Wrapped diffuse keeps the side away from the light soft rather than flat.
            float diffuse = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
            // Sky from above, a dimmer bounce from below.
            float sky = 0.75 + 0.25 * n.y;
            vec3 color = base * (ambientColor * sky + lightColor * diffuse);
            if (smoothness > 0.0)
            {
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float shininess = exp2(10.0 * smoothness + 1.0);
                float specular = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.0;
                color += lightColor * specular * smoothness * 0.22 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0);
                color += ambientColor * rim * smoothness * 0.12;
            }
            finalColor = vec4(toSrgb(color), albedo.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * baseColor * fragColor;
        }
        """;
}
