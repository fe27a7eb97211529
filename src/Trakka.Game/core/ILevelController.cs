namespace Trakka.Game.Core;

/// <summary>
/// What the game manager asks of the running gameplay scene's level controller (the component on
/// the object tagged <see cref="GameManager.GameControllerTag"/>): the reports of gameplay code
/// that end or advance the level.
/// </summary>
public interface ILevelController
{
    /// <summary>Checks whether the level is won or lost; <paramref name="reasonIndex"/> says why it was asked.</summary>
    void CheckLevelStatus(int reasonIndex);

    /// <summary>The running sandbox task is done.</summary>
    void TaskComplete();

    /// <summary>The level (a sandbox day) is won.</summary>
    void DayComplete();

    /// <summary>Switches the controlled player <paramref name="index"/> on or off.</summary>
    void SwitchPlayer(int index, bool active);
}
