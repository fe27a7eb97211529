namespace Trakka.Content.Scenery;

/// <summary>Kinds of scenery placed beside a circuit.</summary>
public enum SceneryKind
{
    Tree,
    Pine,
    Rock,
    Grandstand,
    Building,
    Container,
    Cactus,
    Tent,
    TownHouse,
    SnowPine,
}
