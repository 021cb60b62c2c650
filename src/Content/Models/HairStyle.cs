/*
 * Lists the hair choices; Bald is zero and so the default value.
 */
namespace Islefall.Content.Models;

public enum HairStyle { Bald, Buzz, Short, Spiky, Long, Ponytail, Bun, Mohawk, Afro }
