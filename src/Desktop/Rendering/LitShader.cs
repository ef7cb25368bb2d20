using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Tamerok.Desktop.Rendering;

/// <summary>What every lit draw of a frame shares: the eye, the sun, the shadow map and the fog.</summary>
internal readonly record struct LitFrame(
    Vector3 Eye, Vector3 SunDirection, Tamerok.Platform.Color SunColor, Tamerok.Platform.Color Ambient, float ShadowStrength,
    Matrix4x4 LightViewProj, RlTexture ShadowMap, Tamerok.Platform.Color FogColor, Vector2 FogRange);

/// <summary>
/// The lit surface shader with its material and uniform locations. Two are made: one for pictures with holes, which
/// drops the pixels a picture leaves clear, and one for all else.
/// PERF: a shader that can drop pixels makes a software GL shade every pixel before its depth test; without it, the
/// pixels behind what is drawn already are never shaded.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader shader;
    private RlMaterial material;
    private readonly int locCameraPos, locSunDir, locSunColor, locAmbient, locShadowStrength, locFogColor, locFogRange, locUnlit, locLightViewProj;

    public LitShader(bool cutsOut, float shadowTexel)
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(cutsOut));
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locCameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        locSunDir = Raylib.GetShaderLocation(shader, "sunDir");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locShadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locLightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowTexel"), shadowTexel, ShaderUniformDataType.Float);
    }

    /// <summary>Sets what the frame's draws share.</summary>
    public void Begin(in LitFrame frame)
    {
        SetVector(locCameraPos, frame.Eye);
        SetVector(locSunDir, frame.SunDirection);
        SetColor(locSunColor, frame.SunColor);
        SetColor(locAmbient, frame.Ambient);
        Raylib.SetShaderValue(shader, locShadowStrength, frame.ShadowStrength, ShaderUniformDataType.Float);
        SetColor(locFogColor, frame.FogColor);
        Raylib.SetShaderValue(shader, locFogRange, frame.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(shader, locLightViewProj, Matrix4x4.Transpose(frame.LightViewProj));
        material.Maps[1].Texture = frame.ShadowMap;
    }

    /// <summary>Draws a mesh with a picture and colour, lit or not, where <paramref name="world"/> (row-vector convention) puts it.</summary>
    public void Draw(RlMesh mesh, RlTexture picture, Tamerok.Platform.Color color, bool unlit, Matrix4x4 world)
    {
        material.Maps[0].Texture = picture;
        material.Maps[0].Color = SceneRenderer.ToRl(color);
        Raylib.SetShaderValue(shader, locUnlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    private void SetVector(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetColor(int loc, Tamerok.Platform.Color c) => SetVector(loc, new Vector3(c.R, c.G, c.B));

    public void Dispose() => Raylib.UnloadShader(shader);
}
