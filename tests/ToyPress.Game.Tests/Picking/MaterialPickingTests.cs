/*
 * Follows a material from the picker strip to the container that appears in the level. Some tests
 * drive ScrollPick or MaterialsManager alone in an unlinked PickerLevel, and the last uses a
 * linked one, where a click on the strip reaches the manager by itself. The manager keeps the
 * containers it has made and shows one at a time, so a test can leave a material and find the same
 * container again. The material data comes from the level's templates and serves as the key for
 * both sides.
 */
using System.Numerics;
using Mechanics.Data;
using Mechanics.Drag;
using ToyPress.Engine.Levels;
using Xunit;

namespace ToyPress.Game.Tests.Picking;

/// <summary>
/// PickerLevel sets the static log listener and analytics sink, so each test disposes its level to
/// release them.
/// </summary>
public sealed class MaterialPickingTests
{
    /// <summary>
    /// The order matters: pink fills slot 0 and blue slot 1, which the slot and border indexes
    /// below rely on.
    /// </summary>
    private static List<PickableObjectData> Datas(PickerLevel t)
        => new() { t.Template("pinkJar").Data, t.Template("blueJar").Data };

    [Fact]
    public void Init_shows_one_entry_per_material_selects_the_initial_one_and_raises_its_data_once()
    {
        // Picks entry 1 because a strip that ignored the setting would most likely show entry 0.
        // OnSelected is hooked up before Init, since Init itself raises it.
        using var t = new PickerLevel(linked: false, initPick: 1);
        var raised = new List<PickableObjectData>();
        t.Strip.OnSelected += (_, d) => raised.Add(d);
        var datas = Datas(t);
        t.Strip.Init(datas);

        Assert.True(t.Slot(0).SceneObject.ActiveSelf);
        Assert.True(t.Slot(1).SceneObject.ActiveSelf);
        // Two materials fill two of the three slots; the spare one is hidden.
        Assert.False(t.Slot(2).SceneObject.ActiveSelf);
        Assert.Same(datas[1], Assert.Single(raised));
        Assert.Same(t.Slot(1), t.Strip.PickedObject);
        Assert.Equal(new[] { false, true }, new[] { t.Slot(0).IsSelected, t.Slot(1).IsSelected });
        Assert.Equal(new[] { false, true }, new[] { t.BorderShown(0), t.BorderShown(1) });
        // Each entry shows its material's icon.
        Assert.Same(datas[0].ObjectIcon!.IconSprite, t.Level.Object("icon0").GetComponent<ToyPress.Engine.UI.Image>()!.sprite);
    }

    [Fact]
    public void A_click_marks_only_that_entry_and_raises_its_data_even_when_it_is_already_selected()
    {
        using var t = new PickerLevel(linked: false);
        var raised = new List<PickableObjectData>();
        t.Strip.OnSelected += (_, d) => raised.Add(d);
        var datas = Datas(t);
        t.Strip.Init(datas);
        // Filling the strip again must not double the click handlers.
        t.Strip.Init(datas);
        // Drops the data raised by the two Init calls, so that only the clicks are counted.
        raised.Clear();

        t.SlotButton(1).Click();
        Assert.Equal(new[] { false, true }, new[] { t.BorderShown(0), t.BorderShown(1) });
        t.SlotButton(1).Click();
        Assert.Equal(new[] { datas[1], datas[1] }, raised);
        // PickedObject still holds the entry chosen by Init; a click changes the border and raises
        // the event.
        Assert.Same(t.Slot(0), t.Strip.PickedObject);
    }

    [Fact]
    public void The_manager_makes_a_container_once_hides_it_with_its_fragments_and_shows_it_again()
    {
        using var t = new PickerLevel(linked: false);
        var pink = t.Template("pinkJar").Data;
        var blue = t.Template("blueJar").Data;

        t.Manager.ChangeMaterial(pink);
        var pinkJar = t.Manager.CurrentToyMaterial!;
        Assert.False(Templates.IsTemplate(pinkJar));
        Assert.Equal(PickerLevel.SpawnPoint, pinkJar.Transform.Position);
        // Facing where the manager faces (turned a quarter about y).
        Assert.True(Vector3.Distance(t.Manager.Transform.Forward, pinkJar.Transform.Forward) < 1e-4f);
        // Uses up one of the two fragments, which makes this container recognisable when it is
        // shown again.
        t.DropOne();
        Assert.Equal(0, pinkJar.ToDrop);

        t.Manager.ChangeMaterial(blue);
        Assert.False(pinkJar.SceneObject.ActiveSelf);
        var blueJar = t.Manager.CurrentToyMaterial!;
        Assert.NotSame(pinkJar, blueJar);
        // Moves the hidden container away, so that the check after the next change shows it is put
        // back at the spawn point.
        pinkJar.Transform.Position = new Vector3(5, 5, 5);

        t.Manager.ChangeMaterial(pink);
        Assert.Same(pinkJar, t.Manager.CurrentToyMaterial);
        Assert.True(pinkJar.SceneObject.ActiveSelf);
        Assert.False(blueJar.SceneObject.ActiveSelf);
        Assert.Equal(PickerLevel.SpawnPoint, pinkJar.Transform.Position);
        // ToDrop is still 0: hiding and showing does not refill the container.
        Assert.Equal(0, pinkJar.ToDrop);
        Assert.Equal(new[] { pinkJar, blueJar }, t.Manager.SpawnedMaterials);
        // Making a container does not log "Activate"; only showing an existing one does, and that
        // has happened once so far.
        Assert.Equal(1, t.Log.Count(l => l == "Activate"));

        // Asking for the one shown hides and shows that same container.
        t.Manager.ChangeMaterial(pink);
        Assert.Same(pinkJar, t.Manager.CurrentToyMaterial);
        Assert.Equal(2, t.Log.Count(l => l == "Activate"));
    }

    [Fact]
    public void A_material_no_template_has_is_logged_and_changes_nothing()
    {
        using var t = new PickerLevel(linked: false);
        t.Manager.ChangeMaterial(t.Template("pinkJar").Data);
        var shown = t.Manager.CurrentToyMaterial;
        // New data matches no template's material. The search fails before the shown container is
        // hidden, so the player is not left without one.
        t.Manager.ChangeMaterial(new PickableObjectData());
        Assert.Contains("ToSet == null ", t.Log);
        Assert.Same(shown, t.Manager.CurrentToyMaterial);
        Assert.True(shown!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_level_link_shows_the_picked_material_and_takes_the_strip_and_container_away_at_the_press_stage()
    {
        using var t = new PickerLevel(linked: true);
        var first = t.Manager.CurrentToyMaterial!;
        // The container is matched by its ObjectGuid, the part of the data that tells which
        // material it is.
        Assert.Same(t.Template("pinkJar").Data.ObjectGuid, first.Data.ObjectGuid);
        Assert.True(t.Slot(0).IsSelected);

        t.SlotButton(1).Click();
        var second = t.Manager.CurrentToyMaterial!;
        Assert.Same(t.Template("blueJar").Data.ObjectGuid, second.Data.ObjectGuid);
        Assert.False(first.SceneObject.ActiveSelf);

        t.Controller.FinishedMode();
        // The strip goes at once, without a frame. The container gets 30 frames, more than the 18
        // that its 0.3 s moveDuration takes.
        Assert.False(t.Strip.SceneObject.ActiveSelf);
        t.Run(30);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.All(t.Manager.SpawnedMaterials, m => Assert.False(m.SceneObject.ActiveSelf));
        Assert.True(second.GetComponent<DragInstrument>() is not null);
    }
}
