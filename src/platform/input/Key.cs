// The keyboard keys the game and its tools ask about, independent of any window library's codes.
namespace Hollowfield.Platform.Input;

/// <summary>A key of the virtual keyboard. Device sources map their own codes onto these.</summary>
public enum Key
{
    /// <summary>No key (an unbound action).</summary>
    None,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Ctrl key.</summary>
    LeftControl,
    /// <summary>The right Ctrl key.</summary>
    RightControl,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt (AltGr) key.</summary>
    RightAlt,
    /// <summary>Esc.</summary>
    Escape,
    /// <summary>Enter (Return), either one.</summary>
    Enter,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>0 on the top row.</summary>
    Alpha0,
    /// <summary>1 on the top row.</summary>
    Alpha1,
    /// <summary>2 on the top row.</summary>
    Alpha2,
    /// <summary>3 on the top row.</summary>
    Alpha3,
    /// <summary>4 on the top row.</summary>
    Alpha4,
    /// <summary>5 on the top row.</summary>
    Alpha5,
    /// <summary>6 on the top row.</summary>
    Alpha6,
    /// <summary>7 on the top row.</summary>
    Alpha7,
    /// <summary>8 on the top row.</summary>
    Alpha8,
    /// <summary>9 on the top row.</summary>
    Alpha9,
    /// <summary>The letter A.</summary>
    A,
    /// <summary>The letter B.</summary>
    B,
    /// <summary>The letter C.</summary>
    C,
    /// <summary>The letter D.</summary>
    D,
    /// <summary>The letter E.</summary>
    E,
    /// <summary>The letter F.</summary>
    F,
    /// <summary>The letter G.</summary>
    G,
    /// <summary>The letter H.</summary>
    H,
    /// <summary>The letter I.</summary>
    I,
    /// <summary>The letter J.</summary>
    J,
    /// <summary>The letter K.</summary>
    K,
    /// <summary>The letter L.</summary>
    L,
    /// <summary>The letter M.</summary>
    M,
    /// <summary>The letter N.</summary>
    N,
    /// <summary>The letter O.</summary>
    O,
    /// <summary>The letter P.</summary>
    P,
    /// <summary>The letter Q.</summary>
    Q,
    /// <summary>The letter R.</summary>
    R,
    /// <summary>The letter S.</summary>
    S,
    /// <summary>The letter T.</summary>
    T,
    /// <summary>The letter U.</summary>
    U,
    /// <summary>The letter V.</summary>
    V,
    /// <summary>The letter W.</summary>
    W,
    /// <summary>The letter X.</summary>
    X,
    /// <summary>The letter Y.</summary>
    Y,
    /// <summary>The letter Z.</summary>
    Z,
    /// <summary>The function key F1.</summary>
    F1,
    /// <summary>The function key F2.</summary>
    F2,
    /// <summary>The function key F3.</summary>
    F3,
    /// <summary>The function key F4.</summary>
    F4,
    /// <summary>The function key F5.</summary>
    F5,
    /// <summary>The function key F6.</summary>
    F6,
    /// <summary>The function key F7.</summary>
    F7,
    /// <summary>The function key F8.</summary>
    F8,
    /// <summary>The function key F9.</summary>
    F9,
    /// <summary>The function key F10.</summary>
    F10,
    /// <summary>The function key F11.</summary>
    F11,
    /// <summary>The function key F12.</summary>
    F12,
}
