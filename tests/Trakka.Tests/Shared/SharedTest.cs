using Trakka.Game.Shared;

namespace Trakka.Tests.Shared;

/// <summary>An engine test that starts and ends with the shared project identity at its defaults.</summary>
public abstract class SharedTest : EngineTest
{
    protected SharedTest() => SharedUtils.ResetForTests();

    public override void Dispose()
    {
        SharedUtils.ResetForTests();
        base.Dispose();
    }
}
