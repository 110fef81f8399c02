using Busline.Engine;

namespace Busline;

/// <summary>A typewriter: adds a text to a label one character at a time.</summary>
public sealed class TextTyping : Component
{
    public UiText? text;
    public float textSpeed = 0.03f;

    private int count;
    private char[] line = Array.Empty<char>();

    /// <summary>Index of the next character to add; it only ever grows.</summary>
    public int Count => count;

    /// <summary>Types a text into the label, carrying on from where the previous text ended.</summary>
    public void StartTyping(string s)
    {
        line = s.ToCharArray();
        StartRoutine(Typing());
    }

    private IEnumerator<Wait> Typing()
    {
        yield return Wait.Scaled(textSpeed);
        if (count < line.Length)
        {
            if (text is not null)
            {
                text.Text += line[count];
            }

            count++;
            StartRoutine(Typing());
        }
        else
        {
            StopAllRoutines();
        }
    }
}
