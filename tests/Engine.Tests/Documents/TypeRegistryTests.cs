using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using Xunit;

/// <summary>Named "RegistryProbe" in full: a lookup by that name must find this one, not the namespaced type below.</summary>
public sealed class RegistryProbe : Component { }

namespace TileLegion.Engine.Tests.Documents.Probes
{
    public sealed class RegistryProbe : Component { }
    public abstract class AbstractProbe : Component { }
    public sealed class PlainProbe { }
}

namespace TileLegion.Engine.Tests.Documents
{
    public sealed class TypeRegistryTests
    {
        public static TheoryData<string, Type, Type?> Lookups => new()
        {
            // a full name wins over a short one, wherever the short one comes in the assembly
            { "RegistryProbe", typeof(Component), typeof(global::RegistryProbe) },
            { "TileLegion.Engine.Tests.Documents.Probes.RegistryProbe", typeof(Component), typeof(Probes.RegistryProbe) },
            { "PlainProbe", typeof(object), typeof(Probes.PlainProbe) },
            // only what the field can hold and what can be made
            { "PlainProbe", typeof(Component), null },
            { "AbstractProbe", typeof(Component), null },
            { "NoSuchProbe", typeof(Component), null },
            // engine types by their short names, as documents write them
            { "RectTransform", typeof(Transform), typeof(TileLegion.Engine.UI.RectTransform) },
        };

        [Theory]
        [MemberData(nameof(Lookups))]
        public void Finds_the_type_a_document_names(string name, Type baseType, Type? expected)
        {
            TypeRegistry.Register(typeof(TypeRegistryTests).Assembly);
            Assert.Equal(expected, TypeRegistry.Find(name, baseType));
            // asked again, the cached answer is the same
            Assert.Equal(expected, TypeRegistry.Find(name, baseType));
        }
    }
}
