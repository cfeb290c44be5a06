using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;
using static Tarvelock.Engine.UI.UiBuilder;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The fill meter beside the pump: a standing bar that shows the toy's fill (<c>blowParam</c>)
/// against its thresholds, the perfect zone in green and the danger zone in red above it, and a
/// marker at the fill that glows while it is in the zone. It is shown only while the toy is on
/// the pump and being filled.
/// </summary>
public sealed class FillMeter : Component
{
    public GameObject body = null!;
    public RectTransform fill = null!;
    public RectTransform marker = null!;
    public RectTransform perfectZone = null!;
    public RectTransform dangerZone = null!;
    public Image fillImage = null!;

    private float shownFill;

    public static readonly Color Low = Color.FromHex("#F2C14E");
    public static readonly Color Perfect = WorkshopPalette.TipBar;
    public static readonly Color Danger = WorkshopPalette.Fail;

    /// <summary>Builds the meter at the left edge of <paramref name="panel"/>.</summary>
    public static FillMeter Build(Transform panel)
    {
        var body = Element("FillMeter", panel, new Vector2(0f, 0.5f), new Vector2(95f, -40f), new Vector2(84f, 640f));
        AddImage(body, WorkshopSprites.Bar(WorkshopPalette.TipBarBack.WithAlpha(0.8f)), Color.White, ImageType.Sliced, raycastTarget: false);
        var meter = body.AddComponent<FillMeter>();
        meter.body = body;
        var inner = Stretched("Inner", body.Transform, 12f, 12f, 12f, 12f);
        meter.perfectZone = Band(inner.Transform, "PerfectZone", Perfect);
        meter.dangerZone = Band(inner.Transform, "DangerZone", Danger);
        meter.fill = Band(inner.Transform, "Fill", Color.White);
        meter.fill.SizeDelta = new Vector2(-30f, 0f); // narrower than the zones, so they show at its sides
        meter.fillImage = meter.fill.GameObject.GetComponent<Image>()!;
        var mark = Element("Marker", inner.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(120f, 26f));
        AddImage(mark, WorkshopSprites.Bar(WorkshopPalette.Cream), Color.White, ImageType.Sliced, raycastTarget: false);
        meter.marker = mark.RectTransform!;
        body.SetActive(false);
        return meter;
    }

    private static RectTransform Band(Transform parent, string name, Color colour)
    {
        var band = new GameObject(name, parent, rect: true);
        var rt = band.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        AddImage(band, WorkshopSprites.Bar(Color.White), colour, ImageType.Sliced, raycastTarget: false);
        return rt;
    }

    /// <summary>Shows <paramref name="value"/> on a scale from 0 to <paramref name="fail"/> with the zone from <paramref name="min"/> to <paramref name="warning"/>.</summary>
    public void Show(float value, float min, float warning, float fail)
    {
        SetBand(perfectZone, min / fail, warning / fail);
        SetBand(dangerZone, warning / fail, 1f);
        float f = Mathx.Clamp01(value / fail);
        shownFill += (f - shownFill) * MathF.Min(1f, Time.DeltaTime * 18f);
        SetBand(fill, 0f, shownFill);
        fillImage.Color = value < min ? Low : value < warning ? Perfect : Danger;
        marker.AnchorMin = marker.AnchorMax = new Vector2(0.5f, shownFill);
        float pulse = value > min && value < warning ? 1f + 0.12f * MathF.Sin((float)Time.GameTime * 14f) : 1f;
        marker.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    private static void SetBand(RectTransform band, float from, float to)
    {
        band.AnchorMin = new Vector2(0f, from);
        band.AnchorMax = new Vector2(1f, to);
    }
}

/// <summary>Feeds the meter from the toy on the pump, every frame after the stations' work.</summary>
public sealed class FillMeterDriver : Component
{
    public FillMeter meter = null!;

    protected override void LateUpdate()
    {
        var m = GameManager.instance;
        if (m == null || meter == null) return;
        var toyObject = m.toyIndex < m.balloons.Length ? m.balloons[m.toyIndex] : null;
        bool filling = m.IsToyConnected && !m.IsToyPumped && !m.ballonGameDone && toyObject != null;
        if (meter.body.ActiveSelf != filling) meter.body.SetActive(filling);
        if (!filling) return;
        if (toyObject!.GetComponent<Toy>() is { } toy) meter.Show(toy.blowParam, Toy.minBlowParam, Toy.warningBlowParam, Toy.failBlowParam);
        else if (toyObject.GetComponent<Balloon>() is { } balloon) meter.Show(balloon.blowParam, Balloon.minBlowParam, Balloon.warningBlowParam, Balloon.failBlowParam);
    }
}
