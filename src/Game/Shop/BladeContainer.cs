using System.Collections;

namespace TowerBlade.Game.Shop;

/// <summary>One tab of the shop: its grid of slots, and the roulette of a purchase in it.</summary>
public sealed class BladeContainer : Component
{
    /// <summary>Seconds between two roulette flashes.</summary>
    public const float BlinkStep = 0.25f;

    public BladeItem[] items = [];
    public int idAvailable;

    public void Prepare() => idAvailable = 0;

    /// <summary>Gives slot <paramref name="index"/> blade <paramref name="id"/> with its picture.</summary>
    public void Init(int index, int id, string? ico)
    {
        if (index < 0 || index >= items.Length) return;
        items[index].Init(id, ico);
    }

    /// <summary>The slots that hold a blade not owned yet, in slot order.</summary>
    public List<BladeItem> LockedSlots() => [.. items.Where(i => i.inited && !i.isUnlocked)];

    /// <summary>
    /// Plays the roulette over the tab's locked or empty slots, then unlocks <paramref name="chosen"/>
    /// (already paid for and stored) and runs <paramref name="callback"/>.
    /// </summary>
    public void Buy(BladeItem chosen, ActionEvent.NoParam? callback) => StartRoutine(BuyTask(chosen, callback));

    private IEnumerator BuyTask(BladeItem chosen, ActionEvent.NoParam? callback)
    {
        var candidates = items.Where(i => !i.isUnlocked || !i.inited).ToList();
        var random = Runtime.Random;
        for (int n = 0; n < candidates.Count; n++)
        {
            candidates[random.Range(0, candidates.Count)].Blink();
            yield return Wait.Seconds(BlinkStep);
        }
        chosen.Unlock();
        callback?.Invoke();
    }
}
