using Tmds.DBus.Protocol;

namespace Velloria.Desktop;

/// <summary>Writes the arguments of one Secret Service call. The writer is a struct, so it is passed by reference.</summary>
internal delegate void SecretServiceBody(ref MessageWriter writer);
