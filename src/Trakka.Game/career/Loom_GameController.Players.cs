using Trakka.Platform.Core;

namespace Trakka.Game.Career;

// The playable characters: switching between them, their controls and where they stand.
public sealed partial class Loom_GameController
{
    /// <summary>Makes player <paramref name="PlayerIndex"/> (from 1) the active one.</summary>
    public void SwitchPlayer(int PlayerIndex, bool DisableCurrentPlayer)
    {
        if (PlayerIndex >= 1 && PlayerIndex <= Players.Count)
        {
            if (MainPlayer != null && DisableCurrentPlayer)
                MainPlayer.SetActive(false);
            SwitchControls();
            ActivatePlayer(PlayerIndex);
        }
        else
        {
            Error("Player at index-> " + PlayerIndex + " does not exist !");
        }
    }

    /// <summary>Only the current player's controls show.</summary>
    public void SwitchControls()
    {
        foreach (var player in Players)
            SetControls(player, false);
        if (currentPlayer >= 1 && currentPlayer <= Players.Count)
        {
            Players[currentPlayer - 1].PlayerObject?.SetActive(true);
            SetControls(Players[currentPlayer - 1], true);
        }
    }

    /// <summary>Player <paramref name="PlayerIndex"/> (from 1) becomes the main player and is switched on.</summary>
    public void ActivatePlayer(int PlayerIndex)
    {
        if (PlayerIndex < 1 || PlayerIndex > Players.Count)
            return;
        MainPlayer = Players[PlayerIndex - 1].PlayerObject;
        MainPlayer?.SetActive(true);
    }

    /// <summary>Puts <paramref name="target"/> at the spawn point's position and rotation.</summary>
    public static void SetObjectPosition(GameObject? target, Transform? spawnPoint)
    {
        if (target == null || spawnPoint == null)
            return;
        target.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
    }

    static void SetControls(PlayerAttributesGameplay player, bool shown)
    {
        if (player.PlayerControls is not { } controls)
            return;
        controls.Opacity = shown ? 1f : 0f;
        controls.Interactable = shown;
        controls.ReceivesTouches = shown;
    }
}
