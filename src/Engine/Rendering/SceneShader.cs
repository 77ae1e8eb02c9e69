/*
 * Holds the two shader stages that SceneRenderPass compiles together, so the out variables of the
 * first must match the in variables of the second by name and type.
 */
namespace Engine.Rendering;

/// <summary>The GLSL of the 3D pass: instanced meshes with vertex colours, a texture, one directional light and
/// ambient light.</summary>
internal static class SceneShader
{
    /// <summary>
    /// Raylib finds vertexPosition, vertexTexCoord, vertexNormal, vertexColor and mvp by these
    /// names, so renaming one breaks its binding. For instanced draws mvp carries no per-instance
    /// transform, hence the separate multiplication.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Exact for uniform scale; items are scaled alike on all axes, and an inverse per vertex costs too much here.
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The normal is normalized again because scaling and interpolation change its length; lightDir
    /// must arrive as a unit vector. It points away from the light, hence the minus. With ambient
    /// 0.2, light 0.8 and d = 0.5, the base colour is multiplied by 0.6.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int lit;
        uniform int textured;
        out vec4 finalColor;
        void main()
        {
            // Sampling costs much on a software renderer; untextured materials skip it.
            vec4 base = colDiffuse * fragColor;
            if (textured == 1) base *= texture(texture0, fragTexCoord);
            vec3 c = base.rgb;
            if (lit == 1)
            {
                float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
                c = base.rgb * (ambientColor + lightColor * d);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
