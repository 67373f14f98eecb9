/*
 * Fills a fixed set of slots with material data and reports which one is chosen. Init shows a slot
 * per entry and selects the starting one; later clicks reach the same Select through each slot's
 * OnClicked. Init itself can raise OnSelected, so listeners must subscribe before calling it.
 */
using Mechanics.Data;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace UI.GamePlay;

/// <summary>The material picker strip: one entry per material, exactly one of them selected.</summary>
public sealed class ScrollPick : Component
{
    [LevelData] private List<ScrollPickObject> scrollPickObjects = new();
    [LevelData, LevelRange(0, 1000)] private int InitPick = 0;
    private ScrollPickObject? pickedObject;

    public event EventHandler<PickableObjectData>? OnSelected;

    public IReadOnlyList<ScrollPickObject> ScrollPickObjects => scrollPickObjects;

    /// <summary>The entry <see cref="Init"/> selected; later clicks leave it as it is.</summary>
    public ScrollPickObject? PickedObject => pickedObject;

    public void Init(List<PickableObjectData> datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        // The slot's own Init switches it back on, so slots beyond the new data stay hidden.
        foreach (var slot in scrollPickObjects) slot.SceneObject.SetActive(false);
        if (datas.Count > scrollPickObjects.Count)
            Diagnostics.Warn($"{SceneObject.Name}: {datas.Count} materials for {scrollPickObjects.Count} picker slots; the rest are not shown");
        int shown = Math.Min(datas.Count, scrollPickObjects.Count);
        for (int i = 0; i < shown; i++)
        {
            var slot = scrollPickObjects[i];
            slot.Init(datas[i]);
            // Filling the strip again must not make one click select twice.
            slot.OnClicked -= Slot_OnClicked;
            slot.OnClicked += Slot_OnClicked;
        }
        // With no data shown is 0, so even InitPick 0 ends here and OnSelected is not raised.
        if (InitPick >= shown)
        {
            Diagnostics.Warn($"{SceneObject.Name}: InitPick {InitPick} is not one of the {shown} entries shown; nothing selected");
            return;
        }
        pickedObject = scrollPickObjects[InitPick];
        Select(pickedObject);
    }

    private void Slot_OnClicked(object? sender, ScrollPickObject e) => Select(e);

    private void Select(ScrollPickObject toSelect)
    {
        foreach (var slot in scrollPickObjects) slot.DeSelect();
        toSelect.Select();
        // Data is not null here, as a slot is selected only after its Init. Clicking the selected
        // slot raises the event again.
        OnSelected?.Invoke(this, toSelect.Data!);
    }
}
