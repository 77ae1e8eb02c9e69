using Engine.Core;

namespace Engine.UI;

/// <summary>Marks a dialog's root: while it is active, pointer events and "is the pointer over UI" ignore whatever
/// is drawn beneath it; a press outside its graphics lands on the modal root itself.</summary>
public sealed class ModalRoot : Behaviour
{
}
