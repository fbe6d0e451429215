namespace Gloam.Systems;

/// <summary>A held item that takes the string "Value" of the stack that shows it.</summary>
public interface IItemValueProvider
{
    void OnSetValue(string value);
    /// <summary>Its value as the stack will keep it (a candle's remaining length).</summary>
    string OnGetValue() => "";
}
