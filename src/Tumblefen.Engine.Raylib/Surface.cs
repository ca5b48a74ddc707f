/*
 * Resolves a material, an optional property block and a tint into one immutable value, with the
 * block taking precedence over the material and the tint applied last.
 */
using Tumblefen.Engine.Rendering;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using EngineMaterial = Tumblefen.Engine.Rendering.Material;

namespace Tumblefen.Engine.Raylib;

/// <summary>What one renderer slot is drawn with: its material's values in the scene's palette, with the slot's property-block overrides and the renderer's tint applied.</summary>
internal readonly record struct Surface(EngineColor Color, EngineColor Emission, float Shininess, bool Unlit, Texture? BaseMap, SurfaceFlow? Flow, float Fog)
{
    public static Surface Resolve(EngineMaterial material, MaterialPropertyBlock? block, EngineColor tint, IReadOnlyList<EngineColor>? palette)
    {
        var color = material.ColorIn(palette);
        var emission = material.Emission;
        float shininess = material.Shininess;
        bool unlit = material.Unlit;
        var baseMap = material.BaseMap;
        // Each override replaces the material's value only if the block holds that property; a
        // null block changes nothing.
        if (block is not null)
        {
            if (block.TryGetColor(MaterialProperties.BaseColor, out var c)) color = c;
            if (block.TryGetColor(MaterialProperties.EmissionColor, out var e)) emission = e;
            if (block.TryGetFloat(MaterialProperties.Shininess, out float s)) shininess = s;
            // The switch arrives as a float: 0.5 gives unlit, 0.4 gives lit even when the material
            // is unlit.
            if (block.TryGetFloat(MaterialProperties.Unlit, out float u)) unlit = u >= 0.5f;
            if (block.TryGetTexture(MaterialProperties.BaseMap, out var map)) baseMap = map;
        }
        // Tint also multiplies a colour the block supplied, but not emission. Flow and fog have no
        // override here; a fog of 1.3 becomes 1.
        return new Surface(color * tint, emission, shininess, unlit, baseMap, material.Flow, Math.Clamp(material.Fog, 0f, 1f));
    }
}
