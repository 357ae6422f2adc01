/*
 * Fills one row of the item list. The public reload methods differ in which text they write and
 * which name picks the icon, and all end in Fill, which writes the text and count, greens them
 * when complete, then has FindIconImage look up the sprite.
 */
using System.Globalization;
using Wordvale.Engine.UI;

namespace Velnix.Wordvale;

/// <summary>One row of the main-game window's item list: the word, its meaning, found/needed and the enemy's icon.</summary>
public class GmListItem_Item : VListItem_base
{
    public static GmListItem_Item? Selected;

    public NSetting Setting = new();

    public class NSetting
    {
        public Text? Word;
        public Text? Word_Korean;
        public Text? Count;
        public Image? Icon;
    }

    public void ReloadItemList(GmStageGameLevel.NItemSetting item) => Fill(Setting.Word, item.ItemName, item.FoundItemCount, item.ItemCount, item.EnemyName);

    public void ReloadItemList_Korean(GmStageGameLevel.NItemSetting item) => Fill(Setting.Word_Korean, item.ItemName_Korean, item.FoundItemCount, item.ItemCount, item.EnemyName);

    /// <summary>
    /// With no enemy name given, the word itself is also the sprite name to look for.
    /// </summary>
    public void ReloadItemList(string itemName, int curItemCount, int maxItemCount) => Fill(Setting.Word, itemName, curItemCount, maxItemCount, itemName);

    public void Initialize(string itemName, int curItemCount, int maxItemCount) => ReloadItemList(itemName, curItemCount, maxItemCount);

    public void FindIconImage(string? itemName)
    {
        // The first sprite found stays: later count updates skip the search through the sheets,
        // and a different name does not change the icon.
        if (Setting.Icon is not { } icon || icon.Sprite is not null)
        {
            return;
        }
        // One icon sheet per kind, "01. Gui/animal_N" in the kinds' order.
        for (var i = 1; i <= GmEnemyKinds.All.Count; i++)
        {
            foreach (var sprite in Engine.Resources.LoadAll<Sprite>(string.Format(CultureInfo.InvariantCulture, "01. Gui/animal_{0}", i)))
            {
                // The scan goes on after a match, so the last sprite of that name wins; with no
                // match the icon stays empty and the next fill searches again.
                if (sprite.Name == itemName)
                {
                    icon.Sprite = sprite;
                }
            }
        }
    }

    public void OnClick_Item() => EngineLog.Debug("OnClick_Item:");

    private void Fill(Text? word, string? text, int found, int needed, string? icon)
    {
        // 3/3 and 4/3 are done, and so is 0/0; below the need, the colours are left as they are.
        var done = found >= needed;
        if (word is not null)
        {
            word.Value = text ?? "";
            if (done)
            {
                word.Color = new Color(0f, 1f, 0f, 1f);
            }
        }
        if (Setting.Count is { } count)
        {
            count.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", found, needed);
            if (done)
            {
                count.Color = new Color(0f, 1f, 0f, 1f);
            }
        }
        FindIconImage(icon);
    }
}
