using Busline.Engine;

namespace Busline;

/// <summary>Draws the fuel gauge's value as the fill of its bar, coloured by how much is left.</summary>
public sealed class FuelGaugeView : Component
{
    public UiSlider? gauge;
    public UiImage? fill;

    public Color Full = new(0.18f, 0.72f, 0.36f);
    public Color Half = new(1f, 0.72f, 0.1f);
    public Color Low = new(0.86f, 0.2f, 0.2f);

    protected override void OnLateFrame()
    {
        if (gauge is null || fill is null)
        {
            return;
        }

        var t = gauge.Max > gauge.Min ? gauge.NormalizedValue : 1f;
        fill.FillAmount = t;
        fill.Color = t > 0.35f ? Full : t > 0.15f ? Half : Low;
    }
}
