using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game with one of its dialogs open once the first unit is in the editor: the save dialog after an edit of
/// the unit's layout (`--scene save-dialog`), or the settings screen (`--scene settings`), opened the way their
/// buttons open them.
/// </summary>
public static class ScreensTestScene
{
    public static void BuildWithSaveDialog(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("DialogOpener").AddTrait(new Opener
        {
            Open = s =>
            {
                var grid = s.FindTrait<Gridbots.Game.Editor.Grid.BlockLayoutGrid>();
                var free = grid?.EditableCells.FirstOrDefault(p => !grid.BlockMap.ContainsKey(p));
                if (grid != null && free is { } cell) grid.PlaceBlock(cell, Gridbots.Game.Model.GridBlockType.Power);
                s.FindTrait<WorkspaceSaveDialog>()?.Panel?.Owner.SetActive(true);
            },
        });
    }

    public static void BuildWithSettings(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("SettingsOpener").AddTrait(new Opener
        {
            Open = s =>
            {
                if (s.FindTrait<SoundSettingsPanel>() is { } sound) sound.OnActivate(sound.DescribeJson()!);
            },
        });
    }

    private sealed class Opener : Trait
    {
        public Action<Scene> Open = _ => { };
        private bool _done;

        protected internal override void OnLateUpdate()
        {
            if (_done || World.Startup() is not { Done: true }) return;
            _done = true;
            Open(World);
        }
    }
}
