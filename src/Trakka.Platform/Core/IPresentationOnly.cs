namespace Trakka.Platform.Core;

/// <summary>
/// Marks a component whose <c>Update</c> and <c>LateUpdate</c> only serve what is drawn or heard
/// (a figure's pose, particles, a label over a racer, a camera's move): a host that presents
/// nothing never calls them (see <see cref="Application.Presents"/>). Its other moments run as
/// usual. Such a component must not change anything the game's rules read.
/// </summary>
public interface IPresentationOnly
{
}
