using Mechanics.Data;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>One entry of the material picker: the material's icon on a button, framed while selected.</summary>
public sealed class ScrollPickObject : Component
{
    [LevelData, LevelRequired] private Image image = null!;
    [LevelData, LevelRequired] private Image border = null!;
    [LevelData, LevelRequired] private Button button = null!;
    private bool isSelected;
    private PickableObjectData? data;
    private bool listening;

    public bool IsSelected => isSelected;

    public PickableObjectData? Data
    {
        get => data;
        private set => data = value;
    }

    public event EventHandler<ScrollPickObject>? OnClicked;

    public void Init(PickableObjectData toSet)
    {
        ArgumentNullException.ThrowIfNull(toSet);
        Data = toSet;
        SceneObject.SetActive(true);
        image.sprite = toSet.ObjectIcon?.IconSprite;
        // One listener however often the strip is filled: a second would report every click twice.
        if (listening) return;
        button.OnClick.AddListener(Clicked);
        listening = true;
    }

    public void Select()
    {
        border.Enabled = true;
        isSelected = true;
    }

    public void DeSelect()
    {
        border.Enabled = false;
        isSelected = false;
    }

    private void Clicked() => OnClicked?.Invoke(this, this);
}
