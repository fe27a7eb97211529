/*
 * Runs the metadata reader on the test assembly itself, with the small types at the end as its
 * input. The tests share one lazy read, look a type up in its maps by outermost type, and check
 * the types or source file noted there. Each fixture must name MarkedAttribute by its one route
 * alone, or its case could pass for another reason.
 */
namespace Trakka.Tests.Architecture;

/// <summary>The reader behind the layer test finds a type however a type names it, so a back-arrow cannot hide.</summary>
public sealed class TypeReferencesTests
{
    static readonly Lazy<TypeReferences> tests = new(() => TypeReferences.Read(typeof(TypeReferencesTests).Assembly.Location));

    [Theory]
    [InlineData(typeof(NamesInLambda), true)]
    [InlineData(typeof(NamesInIterator), true)]
    [InlineData(typeof(NamesAsGenericArgument), true)]
    [InlineData(typeof(NamesAsAttribute), true)]
    [InlineData(typeof(NamesThroughTypeof), true)]
    [InlineData(typeof(NamesAsConstraint), true)]
    [InlineData(typeof(NamesFromNestedField), true)]
    [InlineData(typeof(NamesInTypeTest), true)]
    [InlineData(typeof(NamesOnlyInNameof), false)]
    public void A_type_is_found_wherever_it_is_named(Type fixture, bool names)
    {
        // Keys exist for outermost types only, so a nested fixture would make the lookup throw.
        var owner = new TypeName(tests.Value.AssemblyName, fixture.Namespace!, fixture.Name);
        var named = tests.Value.ByType[owner];
        Assert.Equal(names, named.Contains(new TypeName(tests.Value.AssemblyName, typeof(MarkedAttribute).Namespace!, nameof(MarkedAttribute))));
    }

    [Theory]
    [InlineData(typeof(NamesInLambda))]
    [InlineData(typeof(NamesInIterator))]
    [InlineData(typeof(NamesAsAttribute))]
    [InlineData(typeof(NamesFromNestedField))]
    [InlineData(typeof(MarkedAttribute))]
    public void A_type_knows_the_file_it_is_written_in(Type fixture)
    {
        // With code, without code of its own, or only through a nested type: the one file here.
        var owner = new TypeName(tests.Value.AssemblyName, fixture.Namespace!, fixture.Name);
        // Needs the debug file beside the assembly: without it the map is empty and the lookup
        // throws.
        var file = Assert.Single(tests.Value.SourceFiles[owner]);
        Assert.EndsWith("/Architecture/TypeReferencesTests.cs", file, StringComparison.Ordinal);
    }

    [Fact]
    public void Types_of_other_assemblies_carry_their_assembly()
    {
        // This class calls Assert, and that type reference's scope is an assembly reference, which
        // supplies "xunit.assert".
        var named = tests.Value.ByType[new TypeName(tests.Value.AssemblyName, typeof(TypeReferencesTests).Namespace!, nameof(TypeReferencesTests))];
        Assert.Contains(new TypeName("xunit.assert", "Xunit", "Assert"), named);
    }
}

// Fixtures: each type names MarkedAttribute in one way only (the last one only by its name in text).
#pragma warning disable CA1812, CA1018, CA1813 // fixtures: read from the built assembly, never created
[AttributeUsage(AttributeTargets.All)]
public class MarkedAttribute : Attribute;

internal static class NamesInLambda
{
    /// <summary>
    /// The lambda's body lands in a nested closure class, which the reader counts as NamesInLambda.
    /// </summary>
    public static Func<object> Make() => () => new MarkedAttribute();
}

internal static class NamesInIterator
{
    public static IEnumerable<object> Make()
    {
        // Compiled into a nested iterator class; the signature says only object.
        yield return new MarkedAttribute();
    }
}

internal static class NamesAsGenericArgument
{
    /// <summary>
    /// Found as the type argument in the constructed list type's blob.
    /// </summary>
    public static object Make() => new List<MarkedAttribute>();
}

[Marked]
internal sealed class NamesAsAttribute;

internal static class NamesThroughTypeof
{
    public static Type Make() => typeof(MarkedAttribute);
}

internal static class NamesAsConstraint
{
    /// <summary>
    /// The signature holds only T's number, so the constraint alone names the type.
    /// </summary>
    public static T? Make<T>() where T : MarkedAttribute => null;
}

internal static class NamesFromNestedField
{
    public sealed class Inner
    {
        public MarkedAttribute? Field { get; set; }
    }
}

internal static class NamesInTypeTest
{
    public static bool Test(object value) => value is MarkedAttribute;
}

internal static class NamesOnlyInNameof
{
    /// <summary>
    /// Compiles to a plain string, leaving no type token to find.
    /// </summary>
    public static string Make() => nameof(MarkedAttribute);
}
#pragma warning restore CA1812, CA1018, CA1813
