/*
 * Edits a string through a caret index kept between 0 and the string's length. Every edit goes
 * through the Content setter, which applies the limit, pulls the caret back into range and raises
 * valueChanged. Focus is requested from World.Events, while SetFocused is what records it here.
 */
namespace Thornvale.Engine;

/// <summary>A single-line text field. A press focuses it, a press elsewhere unfocuses it; while focused it takes
/// typed characters, Backspace, Delete, Left/Right/Home/End and Enter (which raises <see cref="submitted"/>).
/// Drawn with the element's Image (if any) as background.</summary>
public sealed class TextInput : Graphic, IPointerDownHandler
{
    private string content = "";

    public string Content
    {
        get => content;
        set
        {
            // Null counts as empty, and an unchanged value ends here without an event. The caret
            // is clamped before valueChanged, so handlers see a valid position.
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == content) return;
            content = v;
            Caret = Math.Min(Caret, content.Length);
            valueChanged?.Invoke(content);
        }
    }

    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 44f;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }
    public int Caret { get; private set; }
    public bool Interactable { get; set; } = true;

    public event Action<string>? valueChanged;
    public event Action<string>? submitted;
    public event Action<bool>? focusChanged;

    public void Focus()
    {
        if (!Interactable) return;
        World.Events.SetFocus(this);
    }

    public void Unfocus()
    {
        // Passing null names no element, so an unfocused field must not take focus from another.
        if (IsFocused) World.Events.SetFocus(null);
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (focused) Caret = content.Length;
        focusChanged?.Invoke(focused);
    }

    public void OnPointerDown(PointerEventData e) => Focus();

    internal void HandleKeys(Input input)
    {
        if (input.HasTypedText)
        {
            var typed = input.TypedBuffer;
            for (int i = 0; i < typed.Length; i++)
            {
                char ch = typed[i];
                if (char.IsControl(ch)) continue;
                // Checked before inserting, since the setter cuts the tail: with limit 3, x typed
                // at the start of "abc" would give "xab".
                if (CharacterLimit > 0 && content.Length >= CharacterLimit) break;
                Insert(ch.ToString());
            }
        }
        if (input.GetKeyDown(Key.Backspace) && Caret > 0)
        {
            // The caret moves first: "abc" at 3 becomes "ab" at 2 before valueChanged runs.
            int at = Caret - 1;
            Caret = at;
            Content = content.Remove(at, 1);
        }
        if (input.GetKeyDown(Key.Delete) && Caret < content.Length) Content = content.Remove(Caret, 1);
        if (input.GetKeyDown(Key.Left)) Caret = Math.Max(0, Caret - 1);
        if (input.GetKeyDown(Key.Right)) Caret = Math.Min(content.Length, Caret + 1);
        if (input.GetKeyDown(Key.Home)) Caret = 0;
        if (input.GetKeyDown(Key.End)) Caret = content.Length;
        // Comes last, so submitted carries this call's edits.
        if (input.GetKeyDown(Key.Enter)) submitted?.Invoke(content);
    }

    private void Insert(string s)
    {
        int at = Caret;
        // Briefly past the end when appending; the setter then finds it in range.
        Caret = at + s.Length;
        Content = content.Insert(at, s);
    }

    public override void OnDisable() => Unfocus();
}
