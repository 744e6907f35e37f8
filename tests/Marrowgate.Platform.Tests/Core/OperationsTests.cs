/*
 * Exercises calling a behaviour's methods by name, once through OperationBinding with ready values
 * and once through Operations with console text. Shop is the target: its methods cover a plain
 * argument, a return value, a vector with an optional flag, and a throw. The last theory pins the
 * text form of numbers that Operations.Format gives.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class OperationsTests
{
    public sealed class Shop : Behaviour
    {
        public int Money = 100;
        public Vector3 Spot;
        public void Buy(int price) => Money -= price;
        public int Balance() => Money;
        public void Place(Vector3 where, bool snap = false) => Spot = snap ? Vector3.Round(where) : where;
        public void Explode() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Bindings_call_by_name_with_converted_arguments_and_log_missing_targets()
    {
        using var h = new Harness(failOnBehaviourException: false);
        var shop = h.LoadEmpty().CreateObject("shop").Add<Shop>();

        Assert.True(new OperationBinding(shop.SceneObject, "Shop", "Buy", 30).Invoke(h.Log));
        Assert.Equal(70, shop.Money);

        Assert.False(new OperationBinding(shop.SceneObject, "Shop", "Sell", 1).Invoke(h.Log));
        Assert.False(new OperationBinding(shop.SceneObject, "Bank", "Buy", 1).Invoke(h.Log));
        Assert.False(new OperationBinding(null, "Shop", "Buy", 1).Invoke(h.Log));
        Assert.False(new OperationBinding(shop.SceneObject, "Shop", "Explode").Invoke(h.Log));
        // Four calls, four warnings: unknown operation, unknown behaviour, null target, and an
        // operation that throws. A throw is reported as a false result instead of reaching the
        // caller.
        Assert.Equal(4, h.Log.Warnings.Count());
        Assert.Equal(70, shop.Money);
    }

    [Theory]
    [InlineData("Buy", new[] { "25" }, "75")]
    [InlineData("Balance", new string[0], "100")]
    [InlineData("Place", new[] { "(1.4, 2, 3.6)", "true" }, "null")]
    public void Console_text_arguments_are_parsed_and_results_formatted(string op, string[] args, string expected)
    {
        using var h = new Harness();
        var shop = h.LoadEmpty().CreateObject("shop").Add<Shop>();
        Assert.True(Operations.TryInvoke(shop, op, args.Select(Operations.ParseArgument).ToList(), out var result, out var error), error);
        // Buy returns nothing, so its effect is read from the balance: 100 - 25 = 75. Place
        // returns nothing either, and that result prints as "null".
        Assert.Equal(expected, op == "Buy" ? Operations.Format(shop.Money) : Operations.Format(result));
        if (op == "Place") Assert.Equal("(1, 2, 4)", Operations.Format(shop.Spot));
    }

    /// <summary>
    /// Values are rounded to four decimals, so 0.123456 gives 0.1235 and -0.00001 becomes zero,
    /// which prints without its sign.
    /// </summary>
    [Theory]
    [InlineData(-0f, "0")]
    [InlineData(-0.00001f, "0")]
    [InlineData(1234.5f, "1234.5")]
    [InlineData(0.123456f, "0.1235")]
    public void Numbers_print_in_one_invariant_form(float value, string expected) =>
        Assert.Equal(expected, Operations.Format(value));
}
