/*
 * Compiles the scene's three shader programs from the GLSL below and holds them, with the matrix
 * locations their callers need, until Dispose. The constructor needs a live GL context: it loads
 * each program, then looks up locations, then writes the light into the two programs that shade at
 * draw time. Lit gets its matrices, texture and colour from raylib's DrawMesh, while code drawing
 * with Merged or Instanced must set viewProjection itself. Users only borrow the programs, so they
 * must be done drawing before Dispose.
 */
using Raylib_cs;

namespace Pelterfall.Desktop.Rendering;

/// <summary>The scene's shaders: merged voxels with light baked in, lit meshes, and instanced meshes.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    // raylib binds its mesh buffers to locations 0–7; the instance attributes sit above them.
    public const int PositionLocation = 0;
    /// <summary>
    /// These numbers are written out again in the layout qualifiers of the GLSL below, and nothing
    /// ties the two together: change both or the buffers feed the wrong inputs.
    /// </summary>
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    public const int ColorLocation = 3;
    public const int InstancePositionLocation = 10;
    public const int InstanceRotationLocation = 11;
    public const int InstanceScaleLocation = 12;
    public const int InstanceColorLocation = 13;

    /// <summary>
    /// Positions arrive in world space, so there is no model matrix, and the vertex colour already
    /// carries the light, so there is no normal.
    /// </summary>
    private const string MergedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    // Texels of empty cells are transparent and leave a hole.
    private const string MergedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
            if (color.a < 0.5) discard;
            finalColor = color;
        }
        """;

    /// <summary>
    /// Has no layout numbers because raylib binds these attributes and uniforms by name; a renamed
    /// one would no longer be filled. matNormal is the inverse transpose of the model matrix, which
    /// keeps normals upright under uneven scale, and the w of 0 drops translation.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shade is a base level plus a part that grows as the surface turns to the light. With
    /// levels (0.4, 0.6), a surface facing it gets 1.0, and one edge-on or turned away gets 0.4.
    /// The normal is normalized per pixel because interpolation and scale change its length;
    /// towardsLight is not, so it must come in at unit length. Alpha is left unshaded.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 towardsLight;
        uniform vec2 lightLevels;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord) * colDiffuse;
            float shade = lightLevels.x + lightLevels.y * max(dot(normalize(fragNormal), towardsLight), 0.0);
            finalColor = vec4(surface.rgb * shade, surface.a);
        }
        """;

    /// <summary>
    /// Each copy is scaled, then rotated, then moved. The rotation must be a unit quaternion: a
    /// quarter turn about z, (0, 0, 0.707, 0.707), takes (1, 0, 0) to (0, 1, 0). Normals are
    /// divided by the scale, the inverse transpose of what positions get, so no axis of the scale
    /// may be zero.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in vec3 instancePosition;
        layout(location = 11) in vec4 instanceRotation;
        layout(location = 12) in vec3 instanceScale;
        layout(location = 13) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        vec3 rotate(vec4 q, vec3 v) { return v + 2.0 * cross(q.xyz, cross(q.xyz, v) + q.w * v); }
        void main()
        {
            vec3 world = instancePosition + rotate(instanceRotation, vertexPosition * instanceScale);
            // Left unnormalized, as the lit meshes' normal matrix leaves it, so a copy shades as the mesh drawn alone.
            fragNormal = rotate(instanceRotation, vertexNormal / instanceScale);
            fragColor = instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    // Shaded per pixel, as the lit meshes are, so a curved copy keeps its smooth light.
    private const string InstancedFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 towardsLight;
        uniform vec2 lightLevels;
        out vec4 finalColor;
        void main()
        {
            float shade = lightLevels.x + lightLevels.y * max(dot(normalize(fragNormal), towardsLight), 0.0);
            finalColor = vec4(fragColor.rgb * shade, fragColor.a);
        }
        """;

    public Shader Merged { get; }

    /// <summary>
    /// Shared with the material in MeshPainter, which leaves unloading it to this class.
    /// </summary>
    public Shader Lit { get; }

    public Shader Instanced { get; }

    /// <summary>
    /// Fixed once the program is linked, so it is looked up once rather than by name for each draw.
    /// </summary>
    public int InstancedViewProjection { get; }

    public int MergedViewProjection { get; }

    public ShaderLibrary()
    {
        Merged = Load(MergedVertex, MergedFragment, "merged voxels");
        Lit = Load(LitVertex, LitFragment, "lit meshes");
        Instanced = Load(InstancedVertex, InstancedFragment, "instanced meshes");
        InstancedViewProjection = Raylib.GetShaderLocation(Instanced, "viewProjection");
        MergedViewProjection = Raylib.GetShaderLocation(Merged, "viewProjection");
        // Merged is left out, as it declares neither light uniform.
        foreach (var shader in new[] { Lit, Instanced }) SetLight(shader);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Merged);
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Instanced);
    }

    private static Shader Load(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib does not throw on a failed compile or link but hands back its default shader, so
        // that id is the sign of failure. Without this check the scene would be drawn with the
        // wrong program.
        if (shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"The shader for {what} did not compile.");
        return shader;
    }

    /// <summary>
    /// Uniform values stay with their program, so one write at load serves every later draw.
    /// </summary>
    private static void SetLight(Shader shader)
    {
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardsLight"), Lighting.TowardsLight, ShaderUniformDataType.Vec3);
        // Packed in the order the shaders read them: x is the base level, y the part scaled by the
        // angle to the light.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightLevels"),
            new System.Numerics.Vector2(Lighting.Ambient, Lighting.Diffuse), ShaderUniformDataType.Vec2);
    }
}
