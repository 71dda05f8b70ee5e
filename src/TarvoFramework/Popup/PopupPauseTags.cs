using System.Runtime.CompilerServices;

namespace TarvoFramework;

/// <summary>
/// Which open popups hold each pause tag. A tag joins the run state's pause list with its first holder and
/// leaves it with its last, so two open popups of one tag keep the game paused until both have closed.
/// Kept per run state, so a fresh run state starts with no holders.
/// </summary>
internal static class PopupPauseTags
{
    static readonly ConditionalWeakTable<GameManager, Dictionary<string, HashSet<BasePopupController>>> s_holders = new();

    static Dictionary<string, HashSet<BasePopupController>> Holders(GameManager gm) => s_holders.GetOrCreateValue(gm);

    public static void Hold(BasePopupController popup, string tag)
    {
        var gm = GameManager.Instance;
        var holders = Holders(gm);
        if (!holders.TryGetValue(tag, out var set)) holders[tag] = set = new HashSet<BasePopupController>();
        set.Add(popup);
        gm.Pause(tag, true);
    }

    public static void Release(BasePopupController popup, string tag)
    {
        // No run state (a world torn down with its popups open) holds no tag to give back.
        if (!GameManager.HasInstance) return;
        var gm = GameManager.Instance;
        var holders = Holders(gm);
        if (holders.TryGetValue(tag, out var set))
        {
            set.Remove(popup);
            // Popups that went away without closing (their world ended) hold nothing.
            set.RemoveWhere(p => p.IsDestroyed);
            if (set.Count > 0) return;
            holders.Remove(tag);
        }
        gm.Pause(tag, false);
    }
}
