namespace PebbleStorm.Engine.Templates;

/// <summary>A template that cannot be read: names the template and the place in its JSON.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string templateName, string jsonPath, string problem, Exception? inner = null)
        : base($"Template \"{templateName}\": {jsonPath}: {problem}", inner)
    {
        TemplateName = templateName;
        JsonPath = jsonPath;
    }

    public string TemplateName { get; }
    /// <summary>Where in the JSON the problem is, such as "$.children[0].components[1].fields.Color".</summary>
    public string JsonPath { get; }
}
