using System.Globalization;
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>A window with a progress bar and its percentage.</summary>
public class VWindow_Loading : VWindow_base
{
    public static VWindow_Loading? Instance;

    public Slider? LoadingSlider;

    public Text? LoadingPercent;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    /// <summary>Shows <paramref name="progress"/> (0 to 1) on the bar and as a whole percentage.</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider is not null)
        {
            LoadingSlider.Value = progress;
        }
        if (LoadingPercent is not null)
        {
            var percent = Math.Round(progress * 100.0, MidpointRounding.AwayFromZero);
            LoadingPercent.Value = string.Format(CultureInfo.InvariantCulture, "{0:0} %", percent);
        }
    }
}
