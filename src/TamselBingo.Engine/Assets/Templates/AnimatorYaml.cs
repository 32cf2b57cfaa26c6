using TamselBingo.Engine.Animation;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>Reads an animator controller written inline in a template (camelCase keys of the animator data).</summary>
internal static class AnimatorYaml
{
    private static readonly IDeserializer Deserializer = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .Build();

    public static AnimatorControllerData Read(TemplateValue value)
    {
        if (value.Raw is not YamlMappingNode map) throw new TemplateValueException("expected a controller (a mapping with parameters, states, clips)");
        using var writer = new StringWriter();
        new YamlStream(new YamlDocument(map)).Save(writer, assignAnchors: false);
        try
        {
            return Deserializer.Deserialize<AnimatorControllerData>(writer.ToString())
                ?? throw new TemplateValueException("the controller is empty");
        }
        catch (YamlException e)
        {
            // The fragment was re-written on its own, so its lines count from the controller's first line.
            var line = value.Line + Math.Max(0, e.Start.Line - 1);
            var reason = e.InnerException?.Message ?? e.Message;
            throw new TemplateValueException($"the controller could not be read near line {line}: {reason}");
        }
    }
}
