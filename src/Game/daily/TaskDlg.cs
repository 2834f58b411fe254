/// <summary>The daily task list.</summary>
public sealed class TaskDlg : BaseDlg
{
}
