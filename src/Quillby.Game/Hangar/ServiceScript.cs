using System.Collections;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>Cycles its label through "Servicing.", "Servicing..", "Servicing...", "Servicing.." every 0.1 s.</summary>
public sealed class ServiceScript : Component
{
    public static readonly string[] Frames = { "Servicing.", "Servicing..", "Servicing...", "Servicing.." };
    private static readonly WaitForSeconds Step = new(0.1f);
    private UiLabel? _label;

    protected override void Awake() => _label = GetComponent<UiLabel>();

    // A label hidden with its prompt loses its sequence: it starts again whenever the prompt shows.
    protected override void OnEnable() => StartCoroutine("Cycle", Cycle());

    private IEnumerator Cycle()
    {
        for (int i = 0; ; i = (i + 1) % Frames.Length)
        {
            if (_label != null) _label.Text = Frames[i];
            yield return Step;
        }
    }
}
