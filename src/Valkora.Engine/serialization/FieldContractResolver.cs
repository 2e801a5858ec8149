using System.Reflection;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Valkora.Engine;

/// <summary>
/// Records are serialised by their public instance fields (inherited ones too); properties are not part of a record,
/// and a [NonSerialized] field is skipped.
/// </summary>
internal sealed class FieldContractResolver : DefaultContractResolver
{
    public static readonly FieldContractResolver Instance = new();

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        // Anonymous objects have only properties; keep them so ToJson(new { ... }) is not silently "{}".
        if (IsAnonymous(objectType))
        {
            return [.. objectType.GetProperties(BindingFlags.Public | BindingFlags.Instance)];
        }

        var members = new List<MemberInfo>();
        foreach (FieldInfo field in objectType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(JsonIgnoreAttribute), true))
            {
                continue;
            }

            members.Add(field);
        }

        return members;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        JsonProperty property = base.CreateProperty(member, memberSerialization);
        if (member is FieldInfo field)
        {
            property.Readable = true;
            property.Writable = !field.IsInitOnly;
        }

        return property;
    }

    private static bool IsAnonymous(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false)
        && type.Name.Contains("AnonymousType", StringComparison.Ordinal);
}
