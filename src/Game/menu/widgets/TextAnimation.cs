using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A looping typewriter reveal, two characters a step, of the text on the same object.</summary>
public sealed class TextAnimation : Behaviour
{
    public UIText? textMeshPro;
    public float timeBetweenChars = 0.05f;
    public float timeBetweenAnim = 1f;
    public int startingChar;

    protected override void Start()
    {
        textMeshPro ??= GetComponent<UIText>();
        if (textMeshPro is not null) StartCoroutine(Reveal(textMeshPro));
    }

    private IEnumerator Reveal(UIText text)
    {
        int total = text.Text.Length;
        int counter = startingChar;
        text.MaxVisibleCharacters = startingChar;
        // Non-positive waits would spin the loop in one frame; a frame is the shortest step.
        while (true)
        {
            if (counter > total)
            {
                yield return timeBetweenAnim > 0f ? new WaitForSeconds(timeBetweenAnim) : null;
                counter = startingChar;
                text.MaxVisibleCharacters = startingChar;
                continue;
            }
            text.MaxVisibleCharacters = counter % (total + 1);
            counter += 2;
            yield return timeBetweenChars > 0f ? new WaitForSeconds(timeBetweenChars) : null;
        }
    }
}
