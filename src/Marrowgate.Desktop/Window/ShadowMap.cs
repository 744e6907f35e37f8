using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>The sun's depth texture, the frame buffer drawing into it and the depth-only programs.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Size = 1024;

    /// <summary>The texture unit the lit programs read the map from (clear of the materials' own).</summary>
    public const int Slot = 6;

    public readonly RenderTexture2D Target;
    public readonly uint DepthTexture;
    public readonly Material InstancedMaterial, MeshMaterial;
    private readonly Shader _instanced, _mesh;

    /// <summary>False when the driver gave no usable frame buffer: the game draws without shadows.</summary>
    public bool Ready { get; }

    public ShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        if (fbo != 0 && DepthTexture != 0)
        {
            Rlgl.FramebufferAttach(fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Ready = Rlgl.FramebufferComplete(fbo);
        }
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = DepthTexture, Width = Size, Height = Size, Mipmaps = 1 },
        };
        _instanced = Raylib.LoadShaderFromMemory(LitShader.DepthInstancedVertex, LitShader.DepthFragment);
        unsafe
        {
            _instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_instanced, "mvp");
            _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        }
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = _instanced;
        _mesh = Raylib.LoadShaderFromMemory(LitShader.DepthMeshVertex, LitShader.DepthFragment);
        unsafe { _mesh.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_mesh, "mvp"); }
        MeshMaterial = Raylib.LoadMaterialDefault();
        MeshMaterial.Shader = _mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_instanced);
        Raylib.UnloadShader(_mesh);
        if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
        if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
    }
}
