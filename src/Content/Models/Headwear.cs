/*
 * Lists the headwear choices; None is zero and so the default value.
 */
namespace Islefall.Content.Models;

public enum Headwear { None, Cap, Beanie, Bandana, Hat, Balaclava, Headset }
