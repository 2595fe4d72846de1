/*
 * Greets the name given to its constructor, and has one method that only throws.
 */
namespace OrvScript.Tests.Fixtures;

public class Greeter
{
    public string Who = "";

    public Greeter(string who) => Who = who;

    public string Hello() => "Hello " + Who;

    public string Explode() => throw new InvalidOperationException("boom");
}
