/*
 * Compiles one shader variant, looks up its uniform slots and writes values to them. The
 * constructor does every lookup by name once, so SetFrame and SetMaterial only send values to
 * stored slots. Uniform values belong to the GPU program and last until overwritten. SetFrame must
 * therefore run on each program in use and again when the camera changes, and SetMaterial before a
 * draw whose material differs.
 */
using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>One variant of the lit shader (with or without texture, with or without shadows) and its uniform slots.</summary>
internal sealed unsafe class LitProgram
{
    /// <summary>
    /// Raylib gives -1 for a name the compiled shader does not use and skips writes to that slot,
    /// so variants lacking a uniform can share the same setters.
    /// </summary>
    private readonly int lightVP, lightDir, lightColor, ambient, emission, unlit, viewPos, viewDir, fog, fogColor, shadow;

    /// <summary>The material map the merged programs read their palette from.</summary>
    public const int PaletteSlot = (int)MaterialMapIndex.Height;

    /// <summary>
    /// With merged set, shadowSlot must differ from PaletteSlot, or the shadow lookup overwrites
    /// the palette's entry.
    /// </summary>
    public LitProgram(bool textured, bool shadowed, int shadowSlot, bool merged = false)
    {
        Textured = textured;
        Shadowed = shadowed;
        Shader = Raylib.LoadShaderFromMemory(merged ? Shaders.MergedLitVertex : Shaders.LitVertex, Shaders.LitFragment(textured, shadowed, palette: merged));

        // Instanced draws feed the instance matrices to the attribute the model-matrix slot names.
        if (!merged)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        else
        {
            Shader.Locs[(int)ShaderLocationIndex.MapDiffuse + PaletteSlot] = Raylib.GetShaderLocation(Shader, "palette");
        }

        // Raylib binds material map n to the sampler stored at MapDiffuse + n, so a draw's
        // material must carry the shadow texture in map shadowSlot. Locs is a pointer, so this
        // write reaches the table shared by every copy of the struct.
        Shader.Locs[(int)ShaderLocationIndex.MapDiffuse + shadowSlot] = Raylib.GetShaderLocation(Shader, "shadowMap");
        lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        viewDir = Raylib.GetShaderLocation(Shader, "viewDir");
        fog = Raylib.GetShaderLocation(Shader, "fog");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        shadow = Raylib.GetShaderLocation(Shader, "shadow");
    }

    public Shader Shader { get; }
    public bool Textured { get; }
    public bool Shadowed { get; }

    public void SetFrame(in FrameUniforms f)
    {
        // System.Numerics keeps translation in the fourth row, Raylib's matrix in the fourth
        // column, hence the transpose.
        Raylib.SetShaderValueMatrix(Shader, lightVP, Matrix4x4.Transpose(f.LightViewProjection));
        Raylib.SetShaderValue(Shader, lightDir, f.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, f.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewDir, f.ViewDirection, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, fog, f.Fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, shadow, f.Shadow, ShaderUniformDataType.Vec4);
    }

    public void SetMaterial(Material m) => SetMaterial(new MaterialUniforms(m));

    public void SetMaterial(in MaterialUniforms m)
    {
        Raylib.SetShaderValue(Shader, emission, m.Emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>What a draw takes from its material, read when the draw is queued.</summary>
    internal readonly record struct MaterialUniforms(Vector3 Emission, bool Unlit)
    {
        /// <summary>
        /// Emission's alpha, if it has one, is not passed on; the shader gets three components.
        /// </summary>
        public MaterialUniforms(Material m)
            : this(new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.Unlit)
        {
        }
    }

    /// <summary>
    /// Also frees the location table, so a material still holding a copy of Shader must not be
    /// drawn afterwards.
    /// </summary>
    public void Unload() => Raylib.UnloadShader(Shader);

    /// <summary>What every lit draw of one camera shares.</summary>
    internal readonly record struct FrameUniforms(
        Matrix4x4 LightViewProjection,
        Vector3 LightDirection,
        Vector3 LightColor,
        Vector3 Ambient,
        Vector3 ViewPosition,
        Vector4 ViewDirection,
        Vector4 Fog,
        Vector3 FogColor,
        Vector4 Shadow);
}
