using Newtonsoft.Json.Linq;

namespace Valkora.Engine;

/// <summary>An error in an object template; the message names the file and the field.</summary>
public sealed class TemplateException : ContentException
{
    public TemplateException(string message, Exception? inner = null)
        : base(message, inner, null, null)
    {
    }

    /// <summary>An error at a member of a template file: "Prefabs/x.json: children[0].nmae: ...".</summary>
    public TemplateException(string path, JToken at, string message)
        : base($"{path}.json: {at.Path}: {message}", null, path + ".json", at.Path)
    {
    }

    /// <summary>An error in a template file whose message already names the file (and the member, where there is one).</summary>
    public TemplateException(string file, string? jsonPath, string message, Exception? inner)
        : base(message, inner, file, jsonPath)
    {
    }

    /// <summary>An error in the template file of a resource path: "Prefabs/x.json: ...".</summary>
    public static TemplateException At(string path, string message, Exception? inner = null) =>
        new(path + ".json", null, $"{path}.json: {message}", inner);

    /// <summary>The JSON path of the member in the file ("components[0].fields.Hp"), when it is known.</summary>
    public string? JsonPath => Place;
}
