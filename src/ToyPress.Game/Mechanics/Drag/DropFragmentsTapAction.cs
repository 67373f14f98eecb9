/*
 * Passes a tap on to the FragmentDropToyMaterial found on the tapped object itself, and does
 * nothing when that object has none.
 */
using Game;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Levels;

namespace Mechanics.Drag;

/// <summary>Tapping a container drops its next fragment into the selected segment.</summary>
public sealed class DropFragmentsTapAction : DragTapAction
{
    /// <summary>
    /// When false, a tap asks for a drop even with no segment selected.
    /// </summary>
    [LevelData] private bool checkForSelected = true;

    public override void Tap(DragObject dragObject)
    {
        var material = dragObject.SceneObject.GetComponent<FragmentDropToyMaterial>();
        if (material is null) return;
        if (!checkForSelected || LevelController.Instance?.CurrentPattern?.SelectedTarget is not null)
            material.DropFragment(null);
    }
}
