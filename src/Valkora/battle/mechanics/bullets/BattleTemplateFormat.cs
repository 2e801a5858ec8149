using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The battle's template format, declared by a "kind" member at the file's root (<see cref="BattleTemplates"/>).</summary>
public sealed class BattleTemplateFormat : ITemplateFormat
{
    public string DeclaringMember => "kind";

    public GameObject Build(string path, JObject root, Transform holder)
    {
        try
        {
            return BattleTemplates.Build(path, root, holder);
        }
        catch (BattleContentException e)
        {
            throw new TemplateException(path + ".json", null, e.Message, e);
        }
    }
}
