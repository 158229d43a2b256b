/*
 * Holds a shader reference, a list of typed values looked up by name, and a set of keywords. The
 * typed setters pack their value into a four-component vector or a texture reference and go
 * through Set, which replaces the entry of that name or appends one; the getters find it through
 * IndexOf and unpack it. Names compare ordinally, so case matters, and a name occurs only once.
 * Entries are not removed, so an index keeps its name for the life of the material.
 */
using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>
/// A shader with named property values that the backend sets as uniforms when it draws with it.
/// Setting a property allocates only when the name is new to the material.
/// </summary>
public sealed class Material : IAsset
{
    private readonly List<MaterialProperty> _properties = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader? shader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader?.Name ?? "material";
    }

    /// <summary>A copy with the same shader, properties and keywords, to change without touching the original.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        // Entries are value structs, so a later set on either material leaves the other alone; the
        // shader and any textures stay shared.
        _properties.AddRange(source._properties);
        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    /// <summary>None draws with the backend's default sprite shader.</summary>
    public Shader? Shader { get; set; }

    public int PropertyCount => _properties.Count;

    public MaterialProperty GetProperty(int index) => _properties[index];


    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, MaterialPropertyType.Float, new Vector4(value, 0, 0, 0), null);

    /// <summary>
    /// The number is held as a float, so integers beyond 16,777,216 in magnitude may come back
    /// rounded.
    /// </summary>
    public void SetInt(string name, int value) => Set(name, MaterialPropertyType.Int, new Vector4(value, 0, 0, 0), null);

    public void SetVector(string name, Vector4 value) => Set(name, MaterialPropertyType.Vector, value, null);

    public void SetColor(string name, Color value) => Set(name, MaterialPropertyType.Color, new Vector4(value.R, value.G, value.B, value.A), null);

    public void SetTexture(string name, Texture2D? value) => Set(name, MaterialPropertyType.Texture, default, value);

    /// <summary>
    /// The stored type is not checked: reading a colour this way gives its red component. A missing
    /// name gives 0.
    /// </summary>
    public float GetFloat(string name) => IndexOf(name) is var i and >= 0 ? _properties[i].Value.X : 0f;

    public int GetInt(string name) => IndexOf(name) is var i and >= 0 ? (int)_properties[i].Value.X : 0;

    public Vector4 GetVector(string name) => IndexOf(name) is var i and >= 0 ? _properties[i].Value : default;

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        // A missing name gives white here, not the zeros of GetVector, so the lookup has to be
        // asked separately.
        return HasProperty(name) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
    }

    public Texture2D? GetTexture(string name) => IndexOf(name) is var i and >= 0 ? _properties[i].Texture : null;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    private void Set(string name, MaterialPropertyType type, Vector4 value, Texture2D? texture)
    {
        var property = new MaterialProperty(name, type, value, texture);
        var i = IndexOf(name);
        if (i >= 0)
        {
            // Replaces the whole entry, type included, at its old index, so the order of the
            // properties holds.
            _properties[i] = property;
        }
        else
        {
            _properties.Add(property);
        }
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _properties.Count; i++)
        {
            if (string.Equals(_properties[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    public override string ToString() => $"Material({Name})";
}
