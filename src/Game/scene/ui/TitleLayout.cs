using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The title screen's layout. For now only its settings button, top right.</summary>
public static class TitleLayout
{
    public static void Build(MenuHome menu)
    {
        var rect = menu.SceneObject.GetComponent<UIRect>() ?? menu.SceneObject.AddComponent<UIRect>();
        rect.Stretch();
        var button = UiKit.Rect("bSetting", menu.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -64f), new Vector2(560f, 150f));
        menu.bSetting = UiKit.TextButton(button, "SETTINGS", UiKit.Accent, Color.White, 60f);
    }
}
