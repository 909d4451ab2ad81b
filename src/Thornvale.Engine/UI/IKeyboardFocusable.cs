namespace Thornvale.Engine;

/// <summary>On a pressable interface element: whether the keyboard focus may stop on it now (a blocked or busy
/// button says no). Elements without it may always take the focus.</summary>
public interface IKeyboardFocusable
{
    bool CanTakeFocus { get; }
}
