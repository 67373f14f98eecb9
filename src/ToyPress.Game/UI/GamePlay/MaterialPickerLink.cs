using Game;
using Mechanics.Data;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace UI.GamePlay;

/// <summary>
/// Lets the player choose the material: fills the picker strip with the materials manager's
/// materials and shows the container of each one picked. The strip and the shown container leave
/// when the press stage begins.
/// </summary>
public sealed class MaterialPickerLink : Component
{
    [LevelData, LevelRequired] private ScrollPick scrollPick = null!;
    [LevelData, LevelRequired] private MaterialsManager materialsManager = null!;

    /// <summary>Hidden when the press stage begins (the strip, its caption).</summary>
    [LevelData] private List<SceneObject> hideOnPressStage = new();

    protected override void Start()
    {
        scrollPick.OnSelected += ScrollPick_OnSelected;
        if (LevelController.Instance is { } controller) controller.OnPressStageStart += LevelController_OnPressStageStart;
        var datas = new List<PickableObjectData>();
        foreach (var template in materialsManager.ToyMaterialPrefabs)
        {
            if (template is not null) datas.Add(template.Data);
        }
        scrollPick.Init(datas);
    }

    protected override void OnDestroy()
    {
        if (scrollPick.IsPresent()) scrollPick.OnSelected -= ScrollPick_OnSelected;
        if (LevelController.Instance is { } controller) controller.OnPressStageStart -= LevelController_OnPressStageStart;
    }

    private void ScrollPick_OnSelected(object? sender, PickableObjectData e) => materialsManager.ChangeMaterial(e);

    private void LevelController_OnPressStageStart(object? sender, EventArgs e)
    {
        scrollPick.OnSelected -= ScrollPick_OnSelected;
        foreach (var o in hideOnPressStage)
        {
            if (o.IsPresent()) o.SetActive(false);
        }
        // The shown container slides out with the stage's other tools; the hidden ones stay hidden.
        var current = materialsManager.CurrentToyMaterial;
        if (current.IsPresent() && current.SceneObject.ActiveInHierarchy)
        {
            var instrument = current.GetComponent<DragInstrument>();
            if (instrument is not null) instrument.ExitAnimation();
            else current.SceneObject.SetActive(false);
        }
    }
}
