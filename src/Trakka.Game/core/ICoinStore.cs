namespace Trakka.Game.Core;

/// <summary>
/// The coin store as the main menu reaches it. The store lives in career, a floor above the menu's
/// own, so the menu finds it by this interface (the store's singleton implements it).
/// </summary>
public interface ICoinStore
{
    /// <summary>True while the store panel shows.</summary>
    bool IsOpen { get; }

    /// <summary>True when the store's object is active and the store enabled.</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>Opens the store; with <paramref name="StopTime"/> the game slows to the pause time scale.</summary>
    void OpenStore(bool StopTime);

    /// <summary>Closes the store and puts the game back to its normal speed.</summary>
    void CloseStore();
}
