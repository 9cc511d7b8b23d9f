/*
 * Checks the registry that maps component types to names: registering a whole assembly, looking a
 * type up by name, and refusing a name that another type holds. FirstKit and SecondKit each nest a
 * class with the same short name, so that name can go to just one of them.
 */
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Scenes;

public static class FirstKit
{
    public sealed class Twin : Component;
}

public static class SecondKit
{
    public sealed class Twin : Component;
}

public static class ThirdKit
{
    public sealed class Solo : Component;

    public sealed class Other : Component;
}

public sealed class ComponentTypesTests
{
    [Fact]
    public void An_assemblys_types_are_named_in_full_and_by_class_name_when_that_is_free()
    {
        ComponentTypes.RegisterAssembly(typeof(ComponentTypesTests).Assembly);

        Assert.True(ComponentTypes.TryGet(typeof(FirstKit.Twin).FullName!, out Type first));
        Assert.True(ComponentTypes.TryGet(typeof(SecondKit.Twin).FullName!, out Type second));
        Assert.Equal((typeof(FirstKit.Twin), typeof(SecondKit.Twin)), (first, second));
        Assert.True(ComponentTypes.TryGet("Twin", out Type shortName));
        // The test does not fix which Twin holds the short name; it takes the one found and
        // expects the other to answer with its full name.
        Type other = shortName == first ? second : first;
        Assert.Equal(other.FullName, ComponentTypes.NameOf(other));
        Assert.Equal("Twin", ComponentTypes.NameOf(shortName));
    }

    [Fact]
    public void A_name_cannot_be_given_to_a_second_type()
    {
        ComponentTypes.Register<ThirdKit.Solo>("ComponentTypesTests.Solo");
        // Repeating the same name and type is accepted; the name is refused once a different type
        // asks for it.
        ComponentTypes.Register<ThirdKit.Solo>("ComponentTypesTests.Solo");
        var error = Assert.Throws<InvalidOperationException>(() => ComponentTypes.Register<ThirdKit.Other>("ComponentTypesTests.Solo"));
        Assert.Contains("already names", error.Message);
        // String is not a Component, so it is refused by kind, before any question of names.
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(typeof(string)));
    }
}
