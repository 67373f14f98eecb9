using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>The end panel: play the same toy again, or go on to the next one.</summary>
public sealed class FinishedPanel : Component
{
    [LevelData, LevelRequired] private Button tryAgainButton = null!;
    [LevelData, LevelRequired] private Button nextToyButton = null!;

    private readonly Action tryAgain, nextToy;

    public FinishedPanel()
    {
        // Made with the panel: showing it at the end of a toy makes no handlers.
        tryAgain = TryAgainClicked;
        nextToy = NextToyClicked;
    }

    public Button TryAgainButton => tryAgainButton;

    public Button NextToyButton => nextToyButton;

    protected override void OnEnable()
    {
        tryAgainButton.OnClick.AddListener(tryAgain);
        nextToyButton.OnClick.AddListener(nextToy);
    }

    protected override void OnDisable()
    {
        tryAgainButton.OnClick.RemoveAllListeners();
        nextToyButton.OnClick.RemoveAllListeners();
    }

    private void TryAgainClicked()
    {
        var loader = LevelLoader.Active;
        if (loader.ActiveBuildIndex >= 0)
        {
            loader.LoadLevel(loader.ActiveBuildIndex);
            return;
        }
        // A level opened from a file outside the build order has no index: reload that file.
        var file = loader.Current?.Plan.File;
        if (file is not null && File.Exists(file)) loader.LoadLevelFile(file);
        else Diagnostics.Warn("try again: the current level has no build index and no file to reload");
    }

    private void NextToyClicked()
    {
        var loader = LevelLoader.Active;
        int i = loader.ActiveBuildIndex;
        loader.LoadLevel(i + 1 < loader.LevelCount ? i + 1 : 0);
    }
}
