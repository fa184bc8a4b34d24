/// <summary>
/// Runs one empty fact that passes whenever the test runner can load and execute this assembly.
/// </summary>
public class T1 { [Xunit.Fact] public void Ok() {} }
