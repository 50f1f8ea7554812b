namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// What a graphic is drawn with: a shader by name, its enabled keywords (such as "IS_GRAY") and float
/// properties (such as "_IsGray"). Graphics without a material use the default UI shader.
/// </summary>
public sealed class Material
{
    readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);

    public Material(string name, string shaderName)
    {
        Name = name;
        ShaderName = shaderName;
    }

    /// <summary>A copy with the same shader, keywords and properties.</summary>
    public Material(Material source) : this(source, source.ShaderName) { }

    /// <summary>A copy with the same keywords and properties drawn by another shader.</summary>
    public Material(Material source, string shaderName) : this(source.Name, shaderName)
    {
        foreach (var k in source.m_Keywords) m_Keywords.Add(k);
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public string ShaderName { get; }
    public IReadOnlyCollection<string> Keywords => m_Keywords;

    public void EnableKeyword(string keyword) => m_Keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_Keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => m_Floats.ContainsKey(name);
}
