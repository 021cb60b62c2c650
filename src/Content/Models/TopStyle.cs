/*
 * Lists the upper-body clothing choices; TShirt is zero and so the default value.
 */
namespace Islefall.Content.Models;

public enum TopStyle { TShirt, Jacket, Hoodie, Tank, Suit, Overalls }
