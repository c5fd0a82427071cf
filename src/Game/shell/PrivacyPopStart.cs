
namespace Gloop.Game.Shell;

/// <summary>The menu's privacy notice shows until the user accepted it ("policy" 1).</summary>
public sealed class PrivacyPopStart : Behaviour
{
    protected override void Awake()
    {
        if (Settings.GetInt("policy") == 1) gameObject.SetActive(false);
    }
}
