using Engine;

namespace Gloam.Systems;

/// <summary>One button of a keypad: 0 to 9 a digit, 10 backspace, 11 confirm.</summary>
public class KeypadButton : Behaviour
{
    public Keypad? keypad;
    public int number;

    protected override void Start() => keypad ??= GetComponentInParent<Keypad>();

    public void UseObject()
    {
        keypad ??= GetComponentInParent<Keypad>();
        if (keypad != null && !keypad!.m_accessGranted) keypad.InsertCode(number);
    }
}
