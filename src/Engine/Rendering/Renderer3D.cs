using System.Numerics;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Draws lit meshes for one camera into the current target (window or render texture): vertex colour times
/// tint, one directional light plus ambient. Our world is left-handed; the view matrix keeps it so and the
/// projection maps +Z forward to GL depth, so the picture matches <see cref="CameraMath"/> exactly. Because
/// that mirrors GL's winding, front faces are the clockwise ones and culling is flipped while we draw.
/// </summary>
public sealed class Renderer3D : IDisposable, IGpuResource
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec4 base = fragColor * colDiffuse;
            finalColor = vec4(base.rgb * (ambientColor + lightColor * diffuse), base.a);
        }
        """;

    // rlgl's cull modes
    const int CullFront = 0;
    const int CullBack = 1;

    readonly HashSet<string> _unknownKeys = new(StringComparer.OrdinalIgnoreCase);
    Material _material;
    int _generation = -1;
    int _locDirection, _locLight, _locAmbient;

    public MeshCache Meshes { get; } = new();

    /// <summary>Items drawn by the last call (skipped ones not counted).</summary>
    public int LastDrawCount { get; private set; }

    /// <param name="afterMeshes">Runs inside the camera's 3D mode once the meshes are drawn (depth test on, culling on).</param>
    public void Draw(in RenderCamera camera, IReadOnlyList<DrawItem> items, in LightSetup light, Action? afterMeshes = null)
    {
        GpuResources.EnsureRenderThread("3D drawing");
        EnsureShader();
        int width = Rlgl.GetFramebufferWidth(), height = Rlgl.GetFramebufferHeight();
        if (width <= 0 || height <= 0) return;
        var math = new CameraMath(camera, width, height);

        if (camera.ClearColor is { } clear) Raylib.ClearBackground(clear.ToRaylib());

        var dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        var lc = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var amb = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        Raylib.SetShaderValue(_material.Shader, _locDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _locLight, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _locAmbient, amb, ShaderUniformDataType.Vec3);

        Begin(math);
        int drawn = 0;
        bool mirroredCull = false;
        try
        {
            foreach (var item in items)
            {
                Mesh mesh;
                if (item.Mesh != null) mesh = Meshes.GetGpu(item.Mesh);
                else if (item.MeshKey == null || !Meshes.TryGetGpu(item.MeshKey, out mesh))
                {
                    if (item.MeshKey != null && _unknownKeys.Add(item.MeshKey)) Log.Warning($"no mesh named '{item.MeshKey}' to draw");
                    continue;
                }

                // a mirroring world matrix turns the winding round again
                bool mirrored = item.World.GetDeterminant() < 0;
                if (mirrored != mirroredCull)
                {
                    Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
                    mirroredCull = mirrored;
                }
                unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Tint.ToRaylib(); }
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(item.World));
                drawn++;
            }
            afterMeshes?.Invoke();
        }
        finally
        {
            End();
        }
        LastDrawCount = drawn;
    }

    static unsafe void Begin(in CameraMath math)
    {
        // what BeginMode3D does, with our own matrices
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = math.Projection;
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = math.View;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // our clockwise front faces are what GL calls back faces
        Rlgl.SetCullFace(CullFront);
    }

    static void End()
    {
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    void EnsureShader()
    {
        if (_generation == GpuResources.Generation && GpuResources.Ready) return;
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("lit shader failed to compile (see log)");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _locDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _locLight = Raylib.GetShaderLocation(shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        _generation = GpuResources.Generation;
        GpuResources.Track(this);
    }

    void IGpuResource.ReleaseGpu()
    {
        if (_generation == GpuResources.Generation && GpuResources.CanRelease())
            Raylib.UnloadMaterial(_material); // frees the shader too
        _material = default;
        _generation = -1;
        ((IGpuResource)Meshes).ReleaseGpu();
    }

    public void Dispose()
    {
        ((IGpuResource)this).ReleaseGpu();
        Meshes.Dispose();
        GpuResources.Untrack(this);
    }
}
