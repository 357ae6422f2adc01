namespace Wordvale.Desktop;

/// <summary>Fades the world text on its object in and out, to show text alpha.</summary>
internal sealed class DemoFade : Behaviour
{
    private WorldText? _text;

    protected override void OnStart() => _text = GetComponent<WorldText>();

    protected override void OnUpdate()
    {
        if (_text is not null)
        {
            _text.Alpha = 0.55f + 0.45f * MathF.Cos((float)Time.Time * 2f);
        }
    }
}
