using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using Xunit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Abductory.Game.Tests.Architecture;

/// <summary>
/// The layers as rules the suite checks on the compiled assemblies: the engine knows no game and no Raylib, the
/// game draws nothing itself, the outside services stay out of the game's rules, and components never reach
/// back into the scene builders that made them.
/// </summary>
public class LayeringTests
{
    private static readonly System.Reflection.Assembly EngineAssembly = typeof(Engine.Core.GameObject).Assembly;
    private static readonly System.Reflection.Assembly GameAssembly = typeof(GameSetup).Assembly;

    // With their direct references, so a reference to Raylib (or to the host) is seen the day someone adds one.
    private static readonly ArchUnitNET.Domain.Architecture Layers =
        new ArchLoader().LoadAssembliesIncludingDependencies(EngineAssembly, GameAssembly).Build();

    private static IObjectProvider<IType> InNamespaces(string description, params string[] namespaces) =>
        Types().That().ResideInNamespaceMatching(@"^(" + string.Join("|", namespaces).Replace(".", @"\.") + @")(\..+)?$")
            .As(description);

    private static readonly IObjectProvider<IType> Raylib = InNamespaces("Raylib", "Raylib_cs");

    public static TheoryData<string> RuleNames => new()
    {
        "the engine references neither the game, the host nor Raylib",
        "the game does not reference Raylib or the host",
        "platform services do not reach into the game's rules",
        "components do not reach into the scene builders",
    };

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void The_layers_hold(string rule) => RuleCalled(rule).Check(Layers);

    private static IArchRule RuleCalled(string rule) => rule switch
    {
        "the engine references neither the game, the host nor Raylib" =>
            Types().That().ResideInAssembly(EngineAssembly).Should()
                .NotDependOnAny(InNamespaces("the game or the host", "Abductory.Game", "Abductory.Desktop"))
                .AndShould().NotDependOnAny(Raylib),
        "the game does not reference Raylib or the host" =>
            Types().That().ResideInAssembly(GameAssembly).Should()
                .NotDependOnAny(Raylib)
                .AndShould().NotDependOnAny(InNamespaces("the host", "Abductory.Desktop")),
        "platform services do not reach into the game's rules" =>
            Types().That().ResideInNamespaceMatching(@"^Abductory\.Game\.Platform$").Should()
                .NotDependOnAny(InNamespaces("the game's rules",
                    "Abductory.Game.Flow", "Abductory.Game.Production", "Abductory.Game.Battle",
                    "Abductory.Game.Shop", "Abductory.Game.Adverts", "Abductory.Game.Analytics",
                    "Abductory.Game.Tutorial", "Abductory.Game.Consent", "Abductory.Game.Admin",
                    "Abductory.Game.Autoplay")),
        "components do not reach into the scene builders" =>
            Types().That().ResideInAssembly(GameAssembly)
                .And().DoNotResideInNamespaceMatching(@"^Abductory\.Game\.Scenes(\..+)?$")
                .And().DoNotHaveFullName("Abductory.Game.GameSetup")
                .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^Abductory\.Game\.Scenes$")
                    .As("the scene builders")),
        _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, "no such rule"),
    };
}
