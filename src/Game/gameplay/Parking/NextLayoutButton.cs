using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>On the win screen's NEXT button: hides it on the scene's last layout, so NEXT never leads to an empty lot.</summary>
public sealed class NextLayoutButton : Behaviour
{
    public StartLevel? layouts;

    protected override void OnEnable()
    {
        int level = ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel);
        if (level + 1 >= Required(layouts).levels.Length) gameObject.SetActive(false);
    }
}
