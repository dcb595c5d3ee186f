using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Battle;

/// <summary>
/// Builds the battle tab's content into the home screen's place for it: what a battle is, its fee and reward, the
/// player's record and the start button. Every layout value is here; rectangles are y-down canvas points from the
/// place's top-left corner.
/// </summary>
public static class BattleTabLayout
{
    private const float CardX = 90, CardWidth = 900;

    public static BattleLayoutController Build(GameObject place)
    {
        var controller = new BattleLayoutController();

        var intro = EdgedPanel("BattleIntro", place, new RectF(CardX, 40, CardWidth, 400), Panel, Rival, "Edge");
        var description = LocalizedLabel("Description", intro.gameObject, new RectF(60, 30, 780, 150), "battle_description", 44, FontFace.Regular, Soft);
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        var fee = Box("Fee", intro.gameObject, new RectF(60, 210, 370, 140), new Color(1f, 1f, 1f, 0.06f));
        controller.textMatchFee = Label("textMatchFee", fee.gameObject, new RectF(0, 0, 370, 140), "", 46, FontFace.Bold, Danger);
        var reward = Box("Reward", intro.gameObject, new RectF(470, 210, 370, 140), new Color(1f, 1f, 1f, 0.06f));
        controller.textMatchReward = Label("textMatchReward", reward.gameObject, new RectF(0, 0, 370, 140), "", 46, FontFace.Bold, Gold);

        var record = EdgedPanel("BattleRecord", place, new RectF(CardX, 480, CardWidth, 300), Panel, Accent, "Edge");
        controller.tvMatches = Statistic(record.gameObject, "Matches", 0, "battle_matches", Color.white);
        controller.tvWin = Statistic(record.gameObject, "Win", 1, "battle_wins", Gold);
        controller.tvWinPercent = Statistic(record.gameObject, "WinPercent", 2, "battle_win_rate", Accent);

        LocalizedButton("btStartBattle", place, new RectF(190, 840, 700, 180), "battle_start", Accent, Night, controller.StartBattle);

        // The four places a match hands out.
        for (var medalPlace = 1; medalPlace <= 4; medalPlace++)
        {
            Sprited("Place-" + medalPlace, place, new RectF(280 + ((medalPlace - 1) * 140), 1080, 100, 100), "Images/UI/Place-" + medalPlace);
        }
        return place.AddComponent(controller);
    }

    /// <summary>One column of the record: its caption above its value.</summary>
    private static Text Statistic(GameObject card, string name, int column, string captionKey, Color color)
    {
        var x = 20 + (column * 290);
        LocalizedLabel(name + "Caption", card, new RectF(x, 40, 280, 60), captionKey, 38, FontFace.Regular, Soft);
        return Label("tv" + name, card, new RectF(x, 110, 280, 140), "0", 92, FontFace.Bold, color);
    }
}
