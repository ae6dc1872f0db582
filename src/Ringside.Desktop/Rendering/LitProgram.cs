using System.Numerics;
using Raylib_cs;
using Ringside.Engine;
using EngineMaterial = Ringside.Engine.Material;

namespace Ringside.Desktop.Rendering;

/// <summary>One lit shader (rigid or skinned, lit per pixel or per vertex) with its uniform locations and the raylib material it draws through; a uniform a stage does not use is simply not set.</summary>
sealed unsafe class LitProgram : IDisposable
{
    readonly Shader shader;
    Raylib_cs.Material material;
    readonly Texture2D white;
    float rimShare;
    readonly int uvTransform, keyDirection, keyColor, fillDirection, fillColor, ambient, emission, unlit, specular, shine, rim, viewPosition, fogColor, fogRange;

    public LitProgram(string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        uvTransform = Location("uvTransform");
        keyDirection = Location("keyDirection");
        keyColor = Location("keyColor");
        fillDirection = Location("fillDirection");
        fillColor = Location("fillColor");
        ambient = Location("ambientColor");
        emission = Location("emission");
        unlit = Location("unlit");
        specular = Location("specular");
        shine = Location("shine");
        rim = Location("rim");
        viewPosition = Location("viewPosition");
        fogColor = Location("fogColor");
        fogRange = Location("fogRange");
        Bones = Location("bones");
    }

    public Shader Shader => shader;

    /// <summary>The raylib material to draw with, after <see cref="Use"/>.</summary>
    public Raylib_cs.Material Material => material;

    public int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    /// <summary>Location of the bone matrices of a skinned stage (-1 for a rigid one).</summary>
    public int Bones { get; }

    /// <summary>The lights, ambient, eye, fog and the quality's highlight cap, once per camera.</summary>
    public void SetFrame(RenderSettings settings, Light? key, Light? fill, Vector3 eye, QualityProfile quality)
    {
        SetLight(keyDirection, keyColor, key);
        SetLight(fillDirection, fillColor, fill);
        SetVec3(ambient, settings.AmbientColor);
        SetVec3(viewPosition, eye);
        SetVec3(fogColor, settings.FogColor);
        var fog = settings.Fog && quality.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;
        Raylib.SetShaderValue(shader, fogRange, fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, specular, quality.Specular, ShaderUniformDataType.Float);
        rimShare = quality.RimLight ? 1f : 0f;
    }

    /// <summary>Sets the surface values of <paramref name="surface"/> for the next draws.</summary>
    public void Use(EngineMaterial surface, GpuTextures textures)
    {
        var uv = new Vector4(surface.TextureScale, surface.TextureOffset.X, surface.TextureOffset.Y);
        Raylib.SetShaderValue(shader, uvTransform, uv, ShaderUniformDataType.Vec4);
        SetVec3(emission, surface.Emission);
        Raylib.SetShaderValue(shader, unlit, surface.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, shine, new Vector2(surface.Specular, surface.Shininess), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, rim, surface.Rim * rimShare, ShaderUniformDataType.Float);
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibColors.ToRaylib(surface.Color);
        map->Texture = surface.Texture == null ? white : textures.Get(surface.Texture);
    }

    void SetLight(int directionLoc, int colorLoc, Light? light)
    {
        var dir = light == null ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        var colour = light == null ? Vector4.Zero : light.Color * light.Intensity;
        SetVec3(directionLoc, dir);
        SetVec3(colorLoc, colour);
    }

    void SetVec3(int loc, Vector4 v) => SetVec3(loc, new Vector3(v.X, v.Y, v.Z));

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(shader);
}
