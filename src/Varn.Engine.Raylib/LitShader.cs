/*
 * GLSL 3.30 sources for shaded meshes: two interchangeable vertex stages feed one fragment stage
 * through the same three outputs, a world position, a world normal and a texture coordinate. A
 * program pairs the fragment source with one of the two vertex sources, so renaming or retyping
 * one of those outputs means changing all three strings together. The uniforms without a raylib
 * default name, such as texTransform, emission, lit and viewPoint, have to be set by whoever draws
 * with the program.
 */
namespace Varn.Engine.Raylib;

/// <summary>
/// One directional light, a sky/ground ambient and a soft rim, so flat-coloured primitives read as solids; a
/// texture multiplied into the colour, with the material's scale and offset; emission added on top; alpha kept
/// for the transparent pass.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Normals go through matNormal with w = 0, so moving a model does not bend them. Scale comes
    /// before offset: coordinate (0.5, 1) with texTransform (2, 2, 0.25, 0) becomes (1.25, 2).
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // scale in xy and offset in zw
        uniform vec4 texTransform;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;

        void main()
        {
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same vertex stage for many copies of one mesh, each with its own model matrix.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        // view and projection: raylib leaves the model out when it draws instances
        uniform mat4 mvp;
        uniform vec4 texTransform;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;

        void main()
        {
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// With lit at 0 the light uniforms are ignored. Otherwise lightDirection is the way the light
    /// travels, hence the minus sign. The sky term turns the normal's height into an ambient
    /// factor: 1.15 facing up, 0.875 sideways, 0.6 facing down. The highlight is cut where diffuse
    /// is 0, so faces turned from the light do not shine, and emission is added after the lighting,
    /// so it shows in the dark too.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        // xyz and w = 1: the eye's position; w = 0: the unit direction towards an orthographic eye
        uniform vec4 viewPoint;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 base = colDiffuse.rgb * texel.rgb;
            float alpha = colDiffuse.a * texel.a;
            if (lit == 0)
            {
                finalColor = vec4(base + emission, alpha);
                return;
            }

            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDirection);
            vec3 toView = viewPoint.w > 0.5 ? normalize(viewPoint.xyz - fragPosition) : viewPoint.xyz;

            float diffuse = max(dot(n, toLight), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * mix(0.6, 1.15, sky);
            float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toView)), 0.0), 32.0) * 0.18 : 0.0;
            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.22;

            vec3 color = base * (ambient + lightColor * diffuse)
                + lightColor * specular
                + (ambientColor + lightColor) * 0.5 * rim
                + emission;
            finalColor = vec4(color, alpha);
        }
        """;
}
