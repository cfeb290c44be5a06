using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// The statistic pop-ups, the day-end summary with its rows revealed one after another, and the
/// game-over screen.
/// </summary>
public sealed partial class UIManager
{
    // Pop-ups: where a slot puts a fallen pop-up, and how it leaves.
    private const float PopUpFallTime = 1f;
    private const float PopUpOutX = -500f;
    private const float PopUpOutTime = 0.5f;
    private const float PopUpModalRest = 2f;
    private const float PopUpDestroyDelay = 1f;

    // The day-end summary's rows: shown and hidden places (local x) and their timing.
    private const float RowIconX = -230f;
    private const float RowLabelX = 150f;
    private const float RowHiddenX = -500f;
    private const float RowTime = 0.2f;
    private const float SummaryDataDelay = 1f;
    private const float HappinessRowDelay = 0.2f;
    private const float GoldRowDelay = 0.4f;
    private const float CityRowDelay = 0.6f;
    private const float ContinueDelay = 1.0f;

    private Action? endDayScreenDataOn;
    private Action? endDayScreenDataOff;
    private Action? dayEndHapOn;
    private Action? dayEndGoldOn;
    private Action? dayEndCityOn;
    private Action? dayEndButtonOn;

    private void CacheScreenHandlers()
    {
        endDayScreenDataOn = EndDayScreenDataOn;
        endDayScreenDataOff = EndDayScreenDataOff;
        dayEndHapOn = DayEndHapOn;
        dayEndGoldOn = DayEndGoldOn;
        dayEndCityOn = DayEndCityOn;
        dayEndButtonOn = DayEndButtonOn;
    }

    /// <summary>Local y of a fallen pop-up in slot <paramref name="counter"/>: −340, −170, 0.</summary>
    internal static float PopUpSlotY(int counter) => 170f * counter - 510f;

    /// <summary>The pop-up falls into its slot and stays until it is removed.</summary>
    public void StatsPopUpFallAndMove(GameObject stat, int counter) =>
        Tween.MoveLocalY(stat.Transform, PopUpSlotY(counter), PopUpFallTime).SetEase(Ease.OutBounce);

    /// <summary>The pop-up slides away to the left and is destroyed a second after.</summary>
    public void StatsPopUpRemove(GameObject stat)
    {
        Tween.MoveLocalX(stat.Transform, PopUpOutX, PopUpOutTime);
        // The slide lands exactly on its time, so the destruction a second after it is due from
        // now: asked for at once, it needs no completion handler made for each pop-up.
        GameObject.Destroy(stat, PopUpOutTime + PopUpDestroyDelay);
    }

    /// <summary>An announcement's pop-up: falls into its slot, rests, slides away after 2 s and is destroyed 1 s later.</summary>
    public void StatsPopupModal(GameObject stat, int counter)
    {
        Tween.MoveLocalY(stat.Transform, PopUpSlotY(counter), PopUpFallTime).SetEase(Ease.OutBounce);
        Tween.MoveLocalX(stat.Transform, PopUpOutX, PopUpOutTime).SetDelay(PopUpModalRest);
        GameObject.Destroy(stat, PopUpModalRest + PopUpOutTime + PopUpDestroyDelay);
    }

    // ---- the day-end summary ----

    /// <summary>The summary drops to the centre; its rows appear from a second later.</summary>
    public void EndDayScreenOn()
    {
        Tween.MoveAnchored(Rect(dayEndPanel), centerPosition, ModalTime).SetEase(Ease.InExpo);
        Tween.DelayedCall(SummaryDataDelay, endDayScreenDataOn!);
    }

    /// <summary>The summary leaves upwards; its rows are hidden and reset a second later.</summary>
    public void EndDayScreenOff()
    {
        var to = offScreenTopPosition + 1.5f * HeightOfElement(dayEndPanel);
        Tween.MoveAnchored(Rect(dayEndPanel), to, ModalTime).SetEase(Ease.InExpo);
        Tween.DelayedCall(SummaryDataDelay, endDayScreenDataOff!);
    }

    public void EndDayScreenDataOn()
    {
        DayEndPopOn();
        Tween.DelayedCall(HappinessRowDelay, dayEndHapOn!);
        Tween.DelayedCall(GoldRowDelay, dayEndGoldOn!);
        Tween.DelayedCall(CityRowDelay, dayEndCityOn!);
        Tween.DelayedCall(ContinueDelay, dayEndButtonOn!);
    }

    /// <summary>Every row is hidden at once and slides back to its hidden place out of sight.</summary>
    public void EndDayScreenDataOff()
    {
        HideRow(dayEndPopulationIcon!, dayEndPopulationSumText!);
        HideRow(dayEndHappinesIcon!, dayEndHappinesSumText!);
        HideRow(dayEndGoldIcon!, dayEndGoldSumText!);
        HideRow(dayEndCityIcon!, dayEndCityGrowingText!);
        var button = dayEndContinueButton!.GameObject;
        button.SetActive(false);
        Tween.MoveLocalX(button.Transform, -WidthOfElement(button).X, RowTime);
    }

    public void DayEndPopOn() => ShowRow(dayEndPopulationIcon!, dayEndPopulationSumText!, RowIconX, RowLabelX);

    public void DayEndHapOn() => ShowRow(dayEndHappinesIcon!, dayEndHappinesSumText!, RowIconX, RowLabelX);

    public void DayEndGoldOn() => ShowRow(dayEndGoldIcon!, dayEndGoldSumText!, RowIconX, RowLabelX);

    public void DayEndCityOn() => ShowRow(dayEndCityIcon!, dayEndCityGrowingText!, 0f, 0f);

    public void DayEndButtonOn()
    {
        var button = dayEndContinueButton!.GameObject;
        Tween.MoveLocalX(button.Transform, 0f, RowTime);
        button.SetActive(true);
    }

    private static void ShowRow(Component icon, Component label, float iconX, float labelX)
    {
        Tween.MoveLocalX(icon.Transform, iconX, RowTime);
        Tween.MoveLocalX(label.Transform, labelX, RowTime);
        icon.GameObject.SetActive(true);
        label.GameObject.SetActive(true);
    }

    private static void HideRow(Component icon, Component label)
    {
        icon.GameObject.SetActive(false);
        label.GameObject.SetActive(false);
        Tween.MoveLocalX(icon.Transform, RowHiddenX, RowTime);
        Tween.MoveLocalX(label.Transform, RowHiddenX, RowTime);
    }

    // ---- game over ----

    /// <summary>The game-over panel drops to the centre showing only the loss text <paramref name="index"/>.</summary>
    public void GameOverPanelOn(int index)
    {
        Tween.MoveAnchored(Rect(gameOverPanel), centerPosition, ModalTime).SetEase(Ease.InExpo);
        for (int i = 0; i < lossTexts.Length; i++) lossTexts[i].GameObject.SetActive(i == index);
    }

    public void GameOverPanelOff()
    {
        var to = offScreenTopPosition + 3f * HeightOfElement(gameOverPanel);
        Tween.MoveAnchored(Rect(gameOverPanel), to, ModalTime).SetEase(Ease.InExpo);
    }
}
